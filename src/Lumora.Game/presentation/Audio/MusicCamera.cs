using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Audio;

/// <summary>
/// Where the music finds the game camera: the camera controller registers itself here, so the
/// music reads the zoom without knowing the camera's type. A destroyed camera reads as none.
/// </summary>
public static class MusicCamera
{
    private static IMusicCamera? current;

    /// <summary>The camera in use, or null.</summary>
    public static IMusicCamera? instance
    {
        get => current is EngineObject o && !o.IsAlive() ? null : current;
        set => current = value;
    }
}
