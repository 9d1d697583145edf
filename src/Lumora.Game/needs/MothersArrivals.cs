using Lumora.Engine.Scenes;
using Lumora.Game.Characters;

namespace Lumora.Game.Needs;

/// <summary>
/// Where the mother's walks end, for a need's hints: <see cref="Follow"/> hands each arrival of her
/// agent to the need's handler (once, however often it is called) until <see cref="Stop"/>.
/// </summary>
public sealed class MothersArrivals
{
    private readonly Action<SceneObject?> handler;

    public MothersArrivals(Action<SceneObject?> handler) => this.handler = handler;

    /// <summary>The mother followed; none before <see cref="Follow"/> or without a mother.</summary>
    public Player? Mother { get; private set; }

    /// <summary>Follows the mother of the scene (<see cref="Player.instance"/>).</summary>
    public void Follow()
    {
        Stop();
        Mother = Player.instance;
        if (Mother.IsAlive() && Mother.agent.IsAlive()) Mother.agent.onTargetReached += handler;
    }

    public void Stop()
    {
        if (Mother.IsAlive() && Mother.agent.IsAlive()) Mother.agent.onTargetReached -= handler;
    }
}
