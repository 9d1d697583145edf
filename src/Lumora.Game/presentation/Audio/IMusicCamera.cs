namespace Lumora.Game.Presentation.Audio;

/// <summary>
/// The game camera as the music reads it: the orthographic size it shows, half the visible height
/// in world units. The least stand-in until the game camera lands: its controller implements this
/// and registers itself in <see cref="MusicCamera.instance"/>.
/// </summary>
public interface IMusicCamera
{
    float orthographicSize { get; }
}
