using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.States;

/// <summary>
/// A state of the game as a component: by default named after its scene object. Entering and
/// leaving only raise <see cref="OnEnter"/> and <see cref="OnExit"/> with the state; the seven game
/// states derive from it with fixed names.
/// </summary>
public class GameStateBase : Component, IState
{
    public event Action<IState>? OnEnter;

    public event Action<IState>? OnExit;

    /// <summary>The state's name; the scene object's name unless a kind fixes it.</summary>
    public new virtual string? Name => base.Name;

    public virtual void Enter() => OnEnter?.Invoke(this);

    public virtual void Exit() => OnExit?.Invoke(this);
}
