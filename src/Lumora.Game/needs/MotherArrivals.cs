using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Navigation;

namespace Lumora.Game.Needs;

/// <summary>
/// The mother's arrivals, heard for a need's hints: after <see cref="Listen"/> every walk of her
/// agent that ends reaches the callback once (listening again does not double it), until
/// <see cref="Stop"/>. Without a mother or an agent nothing is heard. Every need's hints hear her
/// this one way.
/// </summary>
public sealed class MotherArrivals
{
    private readonly Action<SceneObject?> onArrived;
    private Agent? agent;

    public MotherArrivals(Action<SceneObject?> onArrived) => this.onArrived = onArrived;

    /// <summary>The mother of the last <see cref="Listen"/>; none before it or without a mother.</summary>
    public Player? Mother { get; private set; }

    /// <summary>Starts hearing the mother's arrivals; returns the mother, or none.</summary>
    public Player? Listen()
    {
        Stop();
        var player = Player.instance;
        Mother = player.IsAlive() ? player : null;
        if (Mother is null) return null;
        if (Mother.agent.IsAlive())
        {
            agent = Mother.agent;
            agent.onTargetReached += onArrived;
        }
        return Mother;
    }

    public void Stop()
    {
        if (agent.IsAlive()) agent.onTargetReached -= onArrived;
        agent = null;
    }
}
