namespace Lumora.Game.Presentation.Audio;

/// <summary>
/// The least stand-in for the pooled sound-effect player until the sound effects land: it plays
/// nothing yet, so <see cref="StopAll"/> only tells whoever listens that every effect must stop
/// (the soft reset calls it before the modules are reset).
/// </summary>
public static class SFXPlayer
{
    /// <summary>Raised by every <see cref="StopAll"/>.</summary>
    public static event Action? AllStopped;

    /// <summary>Stops every sound effect.</summary>
    public static void StopAll() => AllStopped?.Invoke();
}
