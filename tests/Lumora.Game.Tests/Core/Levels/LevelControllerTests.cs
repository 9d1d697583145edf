/*
 * Checks when LevelController calls those who subscribe to onInited and what a reset leaves
 * behind. The controller is a singleton, so it is reset around each test, and Dispose allows
 * subscription again for later users. Order matters: a handler that is to wait needs
 * AllowSubscription before it and Initialize after it.
 */
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;

namespace Lumora.Game.Tests.Core.Levels;

public sealed class LevelControllerTests : IDisposable
{
    private readonly LevelController controller = LevelController.Instance;
    private readonly DataBus bus = new();
    private readonly Level level = new() { Name = "Level1" };

    public LevelControllerTests() => controller.Reset();

    public void Dispose()
    {
        controller.Reset();
        controller.AllowSubscription();
    }

    [Fact]
    public void ASubscriberWaitsForTheReportOrIsCalledAtOnceWhileALevelIsCurrent()
    {
        controller.AllowSubscription();
        var calls = new List<string>();
        controller.onInited += () => calls.Add("early " + controller.loadedLevel);
        Assert.Empty(calls);

        controller.Initialize(60, level, 2, bus);
        // A level is current now, so adding the handler calls it at once.
        controller.onInited += () => calls.Add("late");

        Assert.Equal(new[] { "early Level1", "late" }, calls);
        Assert.Equal(2, controller.loadedHouseInd);
    }

    [Fact]
    public void SubscriptionsOutsideTheAllowedWindowAreDroppedForGood()
    {
        controller.AllowSubscription();
        controller.Initialize(60, level, 1, bus);
        // The signal on the bus given to Initialize ends the current level. The handler added next
        // is neither called nor queued, as subscription has not been allowed again.
        bus.Signal(GameActions.RestarScene);
        Assert.False(controller.IsLevelCurrent);

        var called = false;
        controller.onInited += () => called = true;
        controller.Initialize(60, level, 1, bus);
        Assert.False(called);
    }

    [Fact]
    public void AResetDropsTheWaitingListButKeepsTheLastLevel()
    {
        controller.AllowSubscription();
        var called = false;
        controller.onInited += () => called = true;
        controller.Reset();
        controller.Initialize(60, level, 1, bus);
        Assert.False(called);

        // A reset ends the level but leaves loadedLevel pointing to the same object.
        controller.Reset();
        Assert.Same(level, controller.loadedLevel);
    }
}
