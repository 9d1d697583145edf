using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Navigation;

namespace Lumora.Game.Needs;

/// <summary>
/// A need's ear on where the mother's walks end, for its hints: on from <see cref="Listen"/> (the
/// need's hints starting) until <see cref="Stop"/> (the hints stopping, the need going). Listening
/// twice keeps one subscription.
/// </summary>
public sealed class MotherArrivals
{
    private readonly Action<SceneObject?> handler;
    private Agent? agent;

    public MotherArrivals(Action<SceneObject?> handler) => this.handler = handler;

    /// <summary>Starts hearing the mother's arrivals; answers the mother (none without one).</summary>
    public Player? Listen()
    {
        Stop();
        var mother = Player.instance;
        if (!mother.IsAlive() || !mother.agent.IsAlive()) return mother.IsAlive() ? mother : null;
        agent = mother.agent;
        agent.onTargetReached += handler;
        return mother;
    }

    public void Stop()
    {
        if (agent.IsAlive()) agent.onTargetReached -= handler;
        agent = null;
    }
}
