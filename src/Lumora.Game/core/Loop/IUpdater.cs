namespace Lumora.Game.Core.Loop;

/// <summary>
/// The game loop as its users see it: registered updatables are ticked in registration order,
/// each at most once per frame. Published on the bus as "UpdaterModule".
/// </summary>
public interface IUpdater
{
    /// <summary>Appends the updatable unless it is registered already.</summary>
    void AddUpdatable(IUpdatable updatable);

    /// <summary>Removes the updatable when it is registered.</summary>
    void RemoveUpdatable(IUpdatable updatable);

    /// <summary>While paused nothing is ticked, fixed-step updatables included.</summary>
    void Pause(bool state);

    /// <summary>
    /// The factor applied to the frame time of <see cref="UpdateType.Normal"/> updatables. It is
    /// separate from the engine's own time scale: routines and delayed calls do not follow it.
    /// </summary>
    float TimeScale { get; set; }
}
