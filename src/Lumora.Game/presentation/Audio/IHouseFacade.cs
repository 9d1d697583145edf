namespace Lumora.Game.Presentation.Audio;

/// <summary>
/// The house facade (the front that hides while the camera is zoomed into the house) as the
/// sounds and the music read it; the music takes it from the current house's facade object
/// (<see cref="Lumora.Game.Core.Levels.House.facade"/>), which the facade effect implements.
/// </summary>
public interface IHouseFacade
{
    /// <summary>The view size below which the facade hides; the music's inside/outside threshold.</summary>
    float threshold { get; }

    /// <summary>True while the facade is hidden or hiding (the interior shows).</summary>
    bool fadeOut { get; }

    /// <summary>True while the facade is held in its state, ignoring the zoom.</summary>
    bool disabled { get; }
}
