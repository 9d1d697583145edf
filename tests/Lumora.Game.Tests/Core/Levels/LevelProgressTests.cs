/*
 * Covers the progress that LevelController keeps in stored settings, along with the level timer,
 * the waiting list and the copying of need schedules. The controller is a singleton that works on
 * the running host's settings, so the constructor starts a host over an empty in-memory store and
 * then resets the controller. The tests can check either the controller's answer or the key in
 * stored.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;

namespace Lumora.Game.Tests.Core.Levels;

public sealed class LevelProgressTests : IDisposable
{
    private readonly MemoryStoredSettings stored = new();
    private readonly HeadlessHost host;
    private readonly LevelController controller = LevelController.Instance;

    public LevelProgressTests()
    {
        host = new HeadlessHost(new ApplicationOptions { Settings = stored });
        controller.Reset();
        EventDelegate.Clear();
    }

    public void Dispose()
    {
        controller.Reset();
        EventDelegate.Clear();
        host.Dispose();
    }

    [Fact]
    public void WithNothingStoredTheNextLevelIsTheFirstOfTheFirstHouse()
    {
        Assert.Equal(1, controller.currentHouseInd);
        // Level indexes start at 0, while houses and file names count from 1: index 0 gives Level1
        // and index 4 gives Level5.
        Assert.Equal(0, controller.CurrentLevelIndex(1));
        Assert.Equal("House1/Levels/Level1.asset", controller.NextLevelPath(controller.currentHouseInd));

        // The index is kept per house, with the house number at the end of the key.
        controller.SetCurrentLevel(2, 4);
        controller.SetCurrentHouseInd(2);

        Assert.Equal(4, stored.GetInt("CurrentLevel_2"));
        Assert.Equal("House2/Levels/Level5.asset", controller.NextLevelPath(controller.currentHouseInd));
        Assert.True(controller.IsLastHouse());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void HousesUpToTheFirstAreOpenAndLaterOnesNeedTheirKey(int house, bool opened)
    {
        // Nothing is stored yet, so houses 0 and 1 are open by their number alone.
        Assert.Equal(opened, controller.IsHouseOpened(house));

        stored.SetInt("HouseOpened" + house, 1);
        Assert.True(controller.IsHouseOpened(house));
    }

    [Fact]
    public void OpeningAHouseCanMakeItCurrent()
    {
        // Opening alone leaves the current house at its default of 1.
        controller.OpenHouse(2, setCurrent: false);
        Assert.True(controller.IsHouseOpened(2));
        Assert.Equal(1, controller.currentHouseInd);

        controller.OpenHouse(2, setCurrent: true);
        Assert.Equal(2, stored.GetInt("CurrentHouseInd"));
    }

    [Fact]
    public void TheTimerPauseReachesListenersOfTheEventMadeAfterAClear()
    {
        controller.Initialize(90, new Level { Name = "Level1" }, 1, new DataBus());
        // This listener goes with the clear. The controller was initialised before it, so it must
        // look the event up by name again to reach the listener added afterwards.
        EventDelegate.GetEvent(LevelController.TimerPausedEvent).AddListener((_, _) => Assert.Fail("cleared"));
        EventDelegate.Clear();
        var states = new List<bool>();
        EventDelegate.GetEvent(LevelController.TimerPausedEvent).AddListener((_, data) => states.Add(data!.Get<bool>("State")));

        controller.Pause(true);
        // Ignored while paused, so only the 30 seconds below count: 90 - 30 leaves 60, and 60 / 90
        // is two thirds.
        controller.levelTimer.OnUpdate(10);
        controller.Pause(false);
        controller.levelTimer.OnUpdate(30);

        Assert.Equal(new[] { true, false }, states);
        Assert.Equal(60, controller.TimeLeft(), 3);
        Assert.Equal(30, controller.CurrentTime(), 3);
        Assert.Equal(2f / 3f, controller.TimeLeftPercent(), 3);
    }

    [Fact]
    public void AFreshLevelTimerHasAllItsTimeLeft()
    {
        controller.Initialize(45, new Level { Name = "Level1" }, 1, new DataBus());

        // No time has passed, so the share is exactly 1 and needs no tolerance.
        Assert.Equal(1f, controller.TimeLeftPercent());
        Assert.Equal(45f, controller.TimeLeft());
        Assert.Equal(Lumora.Game.Core.Loop.UpdateType.Normal, controller.levelTimer.UpdateType);
    }

    [Fact]
    public void TheWaitingListIsEmptiedWhenTheSceneUnloads()
    {
        // A first scene is loaded so that the second load has one to unload, which is what empties
        // the list.
        host.App.Scenes.LoadObjects("First", Array.Empty<Lumora.Engine.Scenes.SceneObject>());
        controller.AllowSubscription();
        var called = false;
        controller.onInited += () => called = true;
        Assert.Equal(1, controller.WaitingCount);

        host.App.Scenes.LoadObjects("Second", Array.Empty<Lumora.Engine.Scenes.SceneObject>());
        Assert.Equal(0, controller.WaitingCount);

        // Allows subscription and reports a level, to show that the handler is gone and not merely
        // held back.
        controller.AllowSubscription();
        controller.Initialize(60, new Level { Name = "Level1" }, 1, new DataBus());
        Assert.False(called);
    }

    [Fact]
    public void ACloneOfANeedScheduleIsEnabledAndHasItsOwnPoints()
    {
        var need = new Lumora.Engine.Scenes.SceneObject("Food").AddComponent<Need>();
        // Disabled, with one point that has a need and one without, to show what the copy takes
        // over.
        var schedule = new Level.Settings { character = "Dad", enabled = false, points = { new Level.Point { time = 5, need = need }, new Level.Point { time = 9 } } };

        var copy = schedule.Clone();

        // The copy is enabled even though its source is not, while the character is carried over.
        Assert.True(copy.enabled);
        Assert.Equal("Dad", copy.character);
        Assert.NotSame(schedule.points, copy.points);
        Assert.Equal(new[] { 5f, 9f }, copy.points.Select(p => p.time));
        // The points are copied one by one but the Need is shared: a new time on a copied point
        // leaves the source alone, while a change to the need shows in both.
        Assert.Same(need, copy.points[0].need);
        Assert.NotSame(schedule.points[0], copy.points[0]);
    }
}
