namespace Lumora.Game.Core.States;

/// <summary>
/// A finite state machine of named states, with transitions guarded by conditions. A transition
/// fires by itself when its condition turns true while the machine is in the transition's
/// from-state; <see cref="Update"/> also takes the first transition whose condition is true. Main
/// thread only. Published on the bus as "GameState".
/// </summary>
public interface IFiniteStateMachine
{
    /// <summary>Adds a state once; null stands for the machine's "no state".</summary>
    void AddState(IState? state);

    /// <summary>Removes a state and every transition from or to it, then moves the machine on (see the implementation).</summary>
    void RemoveState(IState? state);

    /// <summary>Adds a guarded transition; null <paramref name="from"/> means "from no state". Ignored without a target or when from and to are the same state.</summary>
    void AddTransition(IState? from, IState? to, ICondition? condition);

    /// <summary>Removes one condition of a transition, or with a null condition the whole transition.</summary>
    void RemoveTransition(IState? from, IState? to, ICondition? condition = null);

    /// <summary>Switches to <paramref name="state"/> (null leaves the machine without a state); nothing happens when it is the current state.</summary>
    void SetState(IState? state);

    /// <summary>Takes at most one transition: the first, in the order added, whose condition is true now.</summary>
    void Update();

    /// <summary>The current state; null before the first switch or after a switch to null.</summary>
    IState? State { get; }

    /// <summary>The first added state with exactly this name, or null.</summary>
    IState? GetState(string name);

    /// <summary>Raised after every switch with the previous and the new state (either may be null).</summary>
    event Action<IState?, IState?>? OnStateChanged;
}
