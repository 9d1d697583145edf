namespace Lumora.Game.Presentation.Audio;

/// <summary>
/// The game camera as the music reads it: the orthographic size it shows, half the visible height
/// in world units. The camera controller implements it and registers itself in
/// <see cref="MusicCamera.instance"/>.
/// </summary>
public interface IMusicCamera
{
    float orthographicSize { get; }
}
