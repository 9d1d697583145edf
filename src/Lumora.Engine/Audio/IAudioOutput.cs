namespace Lumora.Engine.Audio;

/// <summary>
/// A sound device fed by an <see cref="AudioMixer"/>. While one is attached the mixer advances its
/// sources only by what the output pulls through <see cref="AudioMixer.Mix"/>; with none attached
/// the sources advance with the frame's unscaled time, silently.
/// </summary>
public interface IAudioOutput
{
    /// <summary>
    /// Called at the end of every frame, on the main thread: the output pulls
    /// as many samples as its device wants now (possibly none).
    /// </summary>
    void Pump();
}
