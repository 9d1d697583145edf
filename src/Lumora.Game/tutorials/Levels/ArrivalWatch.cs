using System.Collections;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Navigation;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// Watches the mother's next arrival, heard once from her agent. Without an agent to watch there
/// is nothing to wait for. The wait may also end once she has stood with nothing to do for
/// <c>idleFrames</c> checks in a row (a walk that was refused or cut short arrives nowhere), after
/// <c>settleFrames</c> first checks that only let her walk start, or when <c>limit</c> seconds
/// have gone by. <see cref="Stop"/> drops the listener; every way the wait ends does so too.
/// </summary>
public sealed class ArrivalWatch
{
    private readonly Agent? agent;
    private readonly Player? mother;
    private readonly int idleFrames;
    private int settleFrames;
    private int idle;
    private float timeLeft;

    /// <param name="agent">The mother's agent; none when there is no mother.</param>
    /// <param name="mother">The mother as the player steers her, read for her idleness when <paramref name="idleFrames"/> is above zero.</param>
    public ArrivalWatch(Agent? agent, Player? mother = null, int idleFrames = 0, int settleFrames = 0, float limit = float.PositiveInfinity)
    {
        this.mother = mother;
        this.idleFrames = idleFrames;
        this.settleFrames = settleFrames;
        timeLeft = limit;
        if (!agent.IsAlive()) return;
        this.agent = agent;
        Walking = true;
        agent.onTargetReached += Reached;
    }

    /// <summary>True until she has arrived (or the watch was stopped).</summary>
    public bool Walking { get; private set; }

    /// <summary>One frame's check of the wait: true while it goes on.</summary>
    public bool Pending(float deltaTime)
    {
        if (settleFrames > 0)
        {
            settleFrames--;
            return true;
        }
        if (!Walking || timeLeft <= 0f) return false;
        timeLeft -= deltaTime;
        if (idleFrames <= 0) return true;
        var busy = mother.IsAlive() && (mother.agent?.IsMoving() == true || mother.taking || CommandBuffer.Instance?.NumCommands() > 0);
        idle = busy ? 0 : idle + 1;
        return idle < idleFrames;
    }

    /// <summary>Waits, checked once per frame of <paramref name="owner"/>, and stops watching.</summary>
    public IEnumerator Wait(Component owner)
    {
        while (Pending(owner.Time.DeltaTime)) yield return null;
        Stop();
    }

    private void Reached(SceneObject? place) => Stop();

    public void Stop()
    {
        if (!Walking) return;
        Walking = false;
        agent!.onTargetReached -= Reached;
    }
}
