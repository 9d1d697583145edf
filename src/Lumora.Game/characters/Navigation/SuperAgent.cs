using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Navigation;

/// <summary>
/// An agent that arrives at once: every walk order calls its arrival callback in the same call;
/// the agent does not move and keeps its state. For characters that must never walk.
/// </summary>
public sealed class SuperAgent : Agent
{
    public override void SetDestination(Vector3 p, Action? onReached) => onReached?.Invoke();

    public override void SetDestination(SceneObject? target, Action? onReached, bool followTarget) => onReached?.Invoke();
}
