/*
 * Checks how TasksModule chooses a level and what it leaves in its pools, timer and loop. Each
 * test first fills the fixture's stored settings and the loader's Assets, since the load reads
 * both, then calls Load, or Play for a running level; SoftReset runs the choice again on the same
 * fixture. Results are read from the returned TasksModule, from LevelController.Instance and from
 * Asked, the loader's ordered list of requested paths. The order of preference that emerges is the
 * stored override, a test level on the bus, the stored index, then the stand-by level.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Flow;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>Which level the flow loads (the stored progress, the one-shot override, the test level, the stand-by level) and what it prepares with it.</summary>
public sealed class LevelLookupTests : IDisposable
{
    private readonly LogCapture log = new();
    /// <summary>
    /// Not readonly: the house theory swaps in a fixture built for another house, and Dispose
    /// releases whichever one is held last.
    /// </summary>
    private FlowFixture fixture = new();

    public void Dispose()
    {
        fixture.Dispose();
        log.Dispose();
    }

    [Theory]
    [InlineData(2, 4, "House2/Levels/Level5.asset")]
    [InlineData(1, 0, "House1/Levels/Level1.asset")]
    public void TheStoredIndexOfTheHouseNamesTheLevelFile(int house, int index, string path)
    {
        // The first fixture goes before the second is built, because both work through statics
        // such as LevelController.Instance.
        fixture.Dispose();
        fixture = new FlowFixture(house);
        fixture.Stored.SetInt("CurrentLevel_" + house, index);
        // The stored index counts from zero and the file names from one, so index 4 in house 2
        // asks for Level5.
        var level = fixture.Level("Level" + (index + 1));
        fixture.Loader.Assets[path] = level;

        var tasks = fixture.Load();

        Assert.Same(level, tasks.loadedLevel);
        Assert.Same(level, LevelController.Instance.loadedLevel);
        Assert.Equal(house, LevelController.Instance.loadedHouseInd);
        Assert.Equal(path, fixture.Loader.Asked[0]);
        Assert.False(tasks.IsEmptyLevel(level));
    }

    [Theory]
    // The override is tried first, and it is already emptied when its load is asked for.
    [InlineData(true, "House1/Levels/Level9.asset")]
    // A missing override falls back on the stored level.
    [InlineData(false, "House1/Levels/Level3.asset")]
    public void TheCheatPanelsLevelIsTriedFirstAndEmptiedAtOnce(bool present, string loaded)
    {
        fixture.Stored.SetInt("CurrentLevel_1", 2);
        fixture.Stored.SetString(TasksModule.CheatLevelKey, "Level9");
        var nine = fixture.Level("Level9", 9);
        var three = fixture.Level("Level3", 3);
        // Without this entry the request for Level9 finds nothing, and the lookup goes on to index
        // 2, which is Level3.
        if (present) fixture.Loader.Assets["House1/Levels/Level9.asset"] = nine;
        fixture.Loader.Assets["House1/Levels/Level3.asset"] = three;

        var tasks = fixture.Load();

        Assert.Equal("House1/Levels/Level9.asset", fixture.Loader.Asked[0]);
        // The key is already empty during the first request, so a level that breaks while loading
        // is not picked again on the next start.
        Assert.Equal("", fixture.Loader.OverrideWhenAsked[0]);
        Assert.Equal(loaded, fixture.Loader.Asked.Last(p => !p.EndsWith('*')));
        Assert.Equal(present ? "Level9" : "Level3", tasks.loadedLevel!.Name);
        // The "?" default tells a key stored as empty from one that is missing.
        Assert.Equal("", fixture.Stored.GetString(TasksModule.CheatLevelKey, "?"));
    }

    /// <summary>
    /// Each row breaks the name's form differently: a path to another folder, no number, a valid
    /// start with more after it, a lower-case first letter, and eight digits.
    /// </summary>
    [Theory]
    [InlineData("../Settings/ApplicationSettings")]
    [InlineData("Level")]
    [InlineData("Level9/../../x")]
    [InlineData("level9")]
    [InlineData("Level12345678")]
    public void AnOverrideThatIsNotALevelNameIsLoggedAndIgnored(string stored)
    {
        fixture.Stored.SetString(TasksModule.CheatLevelKey, stored);
        fixture.Loader.Assets["House1/Levels/Level1.asset"] = fixture.Level("Level1");

        var tasks = fixture.Load();

        Assert.Equal("Level1", tasks.loadedLevel!.Name);
        // One request in all: the rejected name never reached the loader, and with no index stored
        // the flow took Level1.
        Assert.Equal(new[] { "House1/Levels/Level1.asset" }, fixture.Loader.Asked.Where(p => !p.EndsWith('*')));
        Assert.Equal("", fixture.Stored.GetString(TasksModule.CheatLevelKey, "?"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(TasksModule.CheatLevelKey));
    }

    [Fact]
    public void ATestLevelOnTheBusIsUsedWithoutALoadUnlessAnOverrideWasStored()
    {
        var test = fixture.Level("Prototype");
        fixture.Bus.GetProviderAsync<Level>("TestLevel", p => ((DataBox)p).Set("TestLevel", test));

        var tasks = fixture.Load();

        Assert.Same(test, tasks.loadedLevel);
        Assert.DoesNotContain(fixture.Loader.Asked, p => p.Contains("/Levels/"));

        // The test level's provider is still on the bus here, so loading Level2 shows that the
        // override outranks it.
        fixture.Stored.SetString(TasksModule.CheatLevelKey, "Level2");
        fixture.Loader.Assets["House1/Levels/Level2.asset"] = fixture.Level("Level2");
        fixture.SoftReset();
        Assert.Equal("Level2", tasks.loadedLevel!.Name);
    }

    [Fact]
    public void PastTheLastLevelTheStandByLevelIsLoadedAndStartsNothing()
    {
        fixture.Stored.SetInt("CurrentLevel_1", 30);
        var standBy = fixture.Level("StandBy", 0);
        House.instance!.emptyLevel = standBy;

        var tasks = fixture.Load();
        // Starting and stepping gives the flow its chance to queue needs or end the game; right
        // after the load the empty checks would prove little.
        fixture.Start();
        fixture.Step(3);

        Assert.Same(standBy, tasks.loadedLevel);
        Assert.True(tasks.IsEmptyLevel(tasks.loadedLevel));
        Assert.Same(standBy, LevelController.Instance.loadedLevel);
        Assert.Empty(tasks.NeedsQueues);
        Assert.Empty(fixture.Sent(GameActions.GameOver));
        // The file of the stored index is tried twice before the stand-by level is taken.
        Assert.Equal(new[] { "House1/Levels/Level31.asset", "House1/Levels/Level31.asset" }, fixture.Loader.Asked.Where(p => !p.EndsWith('*')));
    }

    [Fact]
    public void WithoutAnyStandByLevelAnEmptyOneStandsInSoLoadingEnds()
    {
        var tasks = fixture.Load();

        Assert.NotNull(tasks.loadedLevel);
        Assert.True(tasks.IsEmptyLevel(tasks.loadedLevel));
        Assert.True(LevelController.Instance.IsLevelCurrent);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("stand-by"));
    }

    [Fact]
    public void ALevelWithItsOwnPoolNeverReadsTheHousesNeedsAndOneWithoutReadsThemAndKeepsNoPool()
    {
        var a = fixture.Template("A", "Husband");
        var b = fixture.Template("B", "Husband");
        var named = fixture.Template("Named", "Daughter");
        var own = fixture.Level("Level1");
        // A is listed twice on purpose: NeedsPool keeps the repeat, while AllNeeds holds it once.
        own.needsPool.AddRange(new Need?[] { a, b, a });
        own.settings.Add(new Level.Settings { character = "Daughter", enabled = false, points = { new Level.Point { time = 1, need = named } } });
        fixture.Loader.Assets["House1/Levels/Level1.asset"] = own;
        // The house's needs are there to be loaded, so their absence from Asked comes from the
        // level having its own pool.
        fixture.Loader.Assets["House1/Needs"] = new List<Need?> { fixture.Template("HouseNeed", "Husband") };

        var tasks = fixture.Load();

        Assert.DoesNotContain("House1/Needs/*", fixture.Loader.Asked);
        Assert.Equal(new[] { "A", "B", "A" }, tasks.NeedsPool.Select(n => n.Name));
        // Without repeats, and with the needs named at points (of disabled schedules too).
        Assert.Equal(new[] { "A", "B", "Named" }, tasks.AllNeeds.Select(n => n.Name));

        // The same level object is emptied and loaded again, so only the missing pool can explain
        // the new request.
        own.needsPool.Clear();
        fixture.SoftReset();

        Assert.Contains("House1/Needs/*", fixture.Loader.Asked);
        Assert.Empty(tasks.NeedsPool);
        Assert.Equal(new[] { "HouseNeed", "Named" }, tasks.AllNeeds.Select(n => n.Name));
    }

    [Fact]
    public void AfterAResetTheOldLevelTimerIsNoLongerTickedTheClockRunsAndTheLoopIsAtFullSpeed()
    {
        var level = fixture.Level("Level1", time: 30);
        level.settings.Add(FlowFixture.Schedule("Husband", (1, fixture.Template("A", "Husband"))));
        var tasks = fixture.Play(level);
        // Kept from before the reset, so the old timer can still be checked afterwards even if the
        // controller holds another by then.
        var timer = LevelController.Instance.levelTimer;
        Assert.Contains(timer, fixture.Loop.Updatables);
        LevelController.Instance.Pause(true);
        fixture.Bus.Signal(GameActions.GameOver);
        // Confirms the loop really stands still, or the full speed expected after the reset would
        // prove nothing.
        Assert.Equal(0f, fixture.Loop.TimeScale);

        fixture.SoftReset();

        Assert.DoesNotContain(timer, fixture.Loop.Updatables);
        Assert.DoesNotContain(LevelController.Instance.levelTimer, fixture.Loop.Updatables);
        Assert.False(LevelController.Instance.levelTimer.paused);
        Assert.Equal(1f, fixture.Loop.TimeScale);
        Assert.Null(tasks.currLevel);
    }
}
