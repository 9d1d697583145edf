namespace Lumora.Game.Core.States;

/// <summary>A named state of a <see cref="IFiniteStateMachine"/>; the machine calls <see cref="Enter"/> and <see cref="Exit"/> as it switches.</summary>
public interface IState
{
    /// <summary>The name the machine finds the state by; null for the machine's stand-in for no state.</summary>
    string? Name { get; }

    /// <summary>Called by the machine when it switches to this state; raises <see cref="OnEnter"/>.</summary>
    void Enter();

    /// <summary>Called by the machine when it leaves this state; raises <see cref="OnExit"/>.</summary>
    void Exit();

    event Action<IState>? OnEnter;

    event Action<IState>? OnExit;
}
