/*
 * Drives the watch by calling its check directly with a fixed frame time, without stepping the
 * host, so the number of positive answers is exactly the length of the wait. The agent's arrival
 * is triggered by hand between checks.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>The lessons' watch of the mother's walk: how many frames its wait lasts.</summary>
public sealed class ArrivalWatchTests
{
    /// <summary>
    /// With a quarter of a second per check, a limit of 1 second allows 4 positive answers.
    /// </summary>
    private const float Frame = 0.25f;

    /// <summary>The mother arrives before check <c>arrivalAt</c> (-1: never); the wait's checks that answer "go on" are counted.</summary>
    [Theory]
    [InlineData(true, 0, float.PositiveInfinity, 5, 5)]
    [InlineData(true, 0, float.PositiveInfinity, 0, 0)]
    [InlineData(true, 0, 1f, -1, 4)]
    [InlineData(true, 0, 1f, 2, 2)]
    [InlineData(true, 2, float.PositiveInfinity, 0, 2)]
    [InlineData(false, 0, float.PositiveInfinity, -1, 0)]
    [InlineData(false, 1, float.PositiveInfinity, -1, 1)]
    public void TheWaitLastsUntilHerArrivalItsLimitOrItsSettlingFrames(bool hasMother, int settleFrames, float limit, int arrivalAt, int expectedChecks)
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var agent = hasMother ? host.Scene.CreateObject("Mother").AddComponent<Agent>() : null;
        var watch = new ArrivalWatch(agent, settleFrames: settleFrames, limit: limit);

        var checks = 0;
        // The cap ends a wait that would never stop; it would then count 20, which no case
        // expects. Arrival comes before the check of the same index, so arriving at 2 leaves
        // checks 0 and 1 positive.
        for (var i = 0; i < 20; i++)
        {
            if (i == arrivalAt) Arrive(agent!);
            if (!watch.Pending(Frame)) break;
            checks++;
        }

        Assert.Equal(expectedChecks, checks);
    }

    [Fact]
    public void AStoppedWatchNoLongerHearsTheAgentAndWaitsNoMore()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var agent = host.Scene.CreateObject("Mother").AddComponent<Agent>();
        var first = new ArrivalWatch(agent);
        first.Stop();
        // A second watch on the same agent shows that stopping the first one does not disturb
        // others.
        var second = new ArrivalWatch(agent);

        Assert.False(first.Pending(Frame));
        Assert.True(second.Pending(Frame));
        Arrive(agent);
        Assert.False(second.Walking);
        Assert.False(second.Pending(Frame));
    }

    // A destination of no object is reported as reached at once.
    private static void Arrive(Agent agent) => agent.SetDestination((SceneObject?)null, null, false);
}
