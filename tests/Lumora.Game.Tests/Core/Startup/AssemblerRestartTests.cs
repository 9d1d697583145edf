/*
 * Tests what happens to a running game when the Finish or RestarScene signal reaches the
 * assembler's bus. Finish marks a soft reset, carried out in the next stepped frame, which resets
 * modules and items and starts a new loading cycle; RestarScene reloads the whole scene instead.
 * The tests load probe modules through AssemblerFixture, step until AllModulesInitialized, send a
 * signal, then step again and read the journal, the stored settings and the bus.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Modules;
using Lumora.Game.Core.Startup;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Tests.Core.Startup;

/// <summary>An item whose reset is written to the probe journal.</summary>
public sealed class JournalItem : Item
{
    public override void Reset()
    {
        base.Reset();
        // Written to the same list as the modules' entries, so a test can check the order of item
        // resets against module resets.
        ProbeModule.Journal.Add("Item reset " + Name);
    }
}

/// <summary>Counts its ticks.</summary>
public sealed class CountingUpdatable(UpdateType type) : IUpdatable
{
    public int Ticks { get; private set; }

    public UpdateType UpdateType => type;

    public float DeltaTime { get; private set; }

    public void OnUpdate(float deltaTime)
    {
        DeltaTime = deltaTime;
        Ticks++;
    }
}

public sealed class AssemblerRestartTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test, so every test gets its
    /// own host, loader and cleared journal.
    /// </summary>
    private readonly AssemblerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private int PublishedHouse()
    {
        var house = 0;
        // The value comes through a callback, so this works only because the bus answers at once
        // for a value already published; otherwise the result is 0.
        fixture.Assembler.dataBus.Get<int>("CurrentHouseInd", h => house = h);
        return house;
    }

    [Fact]
    public void TheCheatPanelsHouseHoldsForOneCycleOnly()
    {
        fixture.Stored.SetInt("CheatPanelHouse", 2);
        fixture.Stored.SetInt("CurrentHouseInd", 1);
        fixture.Load(ProbeModule.Template("A"));
        Assert.True(fixture.StepUntilAllModulesInitialized());

        Assert.Equal(2, PublishedHouse());
        // The cheat value is used up by writing -1 over it, while the player's own house stays 1
        // in the store.
        Assert.Equal(-1, fixture.Stored.GetInt("CheatPanelHouse"));
        Assert.Equal(1, fixture.Stored.GetInt("CurrentHouseInd"));
        Assert.Contains("House2/Localization.asset", fixture.Loader.Asked);

        // The next cycle finds -1 in the cheat key and falls back to the stored house 1.
        fixture.Assembler.dataBus.Signal(GameActions.Finish);
        fixture.Host.Step();

        Assert.Equal(1, PublishedHouse());
        Assert.Contains("House1/Localization.asset", fixture.Loader.Asked);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void ANoneOrNegativeCheatHouseIsIgnored(int cheat)
    {
        fixture.Stored.SetInt("CheatPanelHouse", cheat);
        fixture.Stored.SetInt("CurrentHouseInd", 2);
        fixture.Load(ProbeModule.Template("A"));
        fixture.Host.Step();

        Assert.Equal(2, PublishedHouse());
        // An ignored value is left as it was, unlike a used one, which becomes -1.
        Assert.Equal(cheat, fixture.Stored.GetInt("CheatPanelHouse"));
    }

    [Fact]
    public void SelectingTheCurrentHouseAnswersFalseAndDoesNothing()
    {
        fixture.Load(ProbeModule.Template("A"));
        Assert.True(fixture.StepUntilAllModulesInitialized());
        var restarts = 0;
        fixture.Assembler.dataBus.OnSignal(GameActions.RestarScene, (_, _) => restarts++);

        // With nothing stored the current house is 1, so asking for 1 changes nothing and the key
        // is still missing afterwards.
        Assert.False(fixture.Assembler.SelectHouse(1));
        Assert.False(fixture.Stored.HasKey("CurrentHouseInd"));
        Assert.Equal(0, restarts);

        Assert.True(fixture.Assembler.SelectHouse(2));
        Assert.Equal(2, fixture.Stored.GetInt("CurrentHouseInd"));
        // Counted without stepping a frame: the restart signal is sent inside SelectHouse itself.
        Assert.Equal(1, restarts);
    }

    [Fact]
    public void FinishResetsEverythingInOrderWithinTheFrameAndTheLoopWaitsForTheNextCycle()
    {
        // Put first in the list so that it can be fetched as ActiveModules[0] below.
        var loop = new SceneObject("UpdaterModule").AddComponent<UpdaterModule>();
        fixture.Load(loop, ProbeModule.Template("A"), ProbeModule.Template("B"));
        Assert.True(fixture.StepUntilAllModulesInitialized());
        var updater = (UpdaterModule)fixture.Assembler.ActiveModules[0];
        var normal = new CountingUpdatable(UpdateType.Normal);
        updater.AddUpdatable(normal);
        fixture.Host.Scene.CreateObject("Spoon").AddComponent<JournalItem>().canBeDroped = false;
        fixture.Host.Step(3);
        Assert.Equal(3, normal.Ticks);

        // Set away from 1 to show that the reset restores normal speed.
        fixture.Host.App.Time.TimeScale = 0.25f;
        // Drops the entries of the first start, so the list compared below holds those of the
        // reset alone.
        fixture.Journal.Clear();
        fixture.Assembler.dataBus.Signal(GameActions.Finish);
        // The signal only marks the reset as pending; the work is done in the frame that follows.
        Assert.True(fixture.Assembler.ResetPending);
        fixture.Host.Step();

        Assert.Equal(1f, fixture.Host.App.Time.TimeScale);
        Assert.Equal(new[] { "Sounds stopped", "Reset A", "Reset B", "Item reset Spoon", "Resetted" }, fixture.Journal);
        Assert.True(fixture.Assembler.loadingScreen!.ActiveSelf);
        // Taken after the reset frame, so a tick within that frame does not count against the
        // pause being checked.
        var ticks = normal.Ticks;

        Assert.True(fixture.StepUntilAllModulesInitialized(count: 2));
        // The loop stands still for the whole new cycle, including the frame that sends the second
        // signal; its first tick comes one frame later.
        Assert.Equal(ticks, normal.Ticks);
        fixture.Host.Step();
        Assert.Equal(ticks + 1, normal.Ticks);
        Assert.Equal(2, fixture.AllModulesInitializedCount);
    }

    [Fact]
    public void AResetDuringTheFinalFillCancelsTheSignalStillDue()
    {
        fixture.Load(ProbeModule.Template("A"));
        Assert.True(fixture.StepUntilReady());
        // Ten of the 30 frames between readiness and the signal have passed, so the first signal
        // is still 20 frames away.
        fixture.Host.Step(10);

        fixture.Assembler.dataBus.Signal(GameActions.Finish);
        // 25 frames pass the point where the cancelled signal was due (20) but not the new one,
        // which needs a full 30 from the reset. A count of 1 here would mean that the old one
        // still fired.
        fixture.Host.Step(25);
        Assert.Equal(0, fixture.AllModulesInitializedCount);

        Assert.True(fixture.StepUntilAllModulesInitialized(maxFrames: 20));
        // Two more seconds at 30 frames each show that no second signal follows.
        fixture.Host.Step(60);
        Assert.Equal(1, fixture.AllModulesInitializedCount);
    }

    [Fact]
    public void FinishWhileLoadingAlsoResetsAtTheEndOfThatFrame()
    {
        // A module that never gets ready keeps the assembler loading, so Finish arrives before the
        // first cycle is complete.
        fixture.Load(ProbeModule.Template("Slow", readyAtOnce: false));
        fixture.Host.Step(5);

        fixture.Assembler.dataBus.Signal(GameActions.Finish);
        fixture.Host.Step();

        Assert.Contains("Reset Slow", fixture.Journal);
        Assert.Contains("Resetted", fixture.Journal);
    }

    [Fact]
    public void FinishAndRestartInOneFrameReloadTheSceneWithoutASoftReset()
    {
        var gameState = new SceneObject("GameState");
        gameState.AddComponent<GameState>();
        fixture.Load(ProbeModule.Template("A"));
        fixture.Host.Scene.Instantiate(gameState);
        Assert.True(fixture.StepUntilAllModulesInitialized());
        var before = fixture.Assembler;
        var keptState = GameState.inst;
        GameState.restart = true;
        // A listener and a forbidder held in static state, which a scene reload does not clear by
        // itself; the assertions at the end check that both are gone.
        EventDelegate.GetEvent("CourierOn").AddListener((_, _) => { });
        Permissions.AddForbider("ClickObject", new AllowanceChecker(null, false));
        Assert.False(Permissions.IsActionAllowed("ClickObject"));
        fixture.Journal.Clear();

        fixture.Assembler.dataBus.Signal(GameActions.Finish, new DataBox("Exit", true));
        // Both signals fall in one frame and the reload wins: no module is reset, because the old
        // scene is thrown away.
        fixture.Assembler.dataBus.Signal(GameActions.RestarScene);
        fixture.Host.Step();

        Assert.DoesNotContain("Reset A", fixture.Journal);
        Assert.DoesNotContain("Resetted", fixture.Journal);
        Assert.True(before.IsDestroyed);
        // One load from the fixture and one from the restart.
        Assert.Equal(2, fixture.Host.Scene.LoadCount);
        var after = fixture.Host.Scene.FindFirst<Assembler>();
        Assert.NotNull(after);
        Assert.NotSame(before, after);
        // The restart flag and the GameState object live through the reload, unlike the listeners
        // and forbidders.
        Assert.True(GameState.restart);
        Assert.Same(keptState, GameState.inst);
        Assert.Equal(0, EventDelegate.GetEvent("CourierOn").ListenerCount);
        Assert.True(Permissions.IsActionAllowed("ClickObject"));
    }

    [Fact]
    public void TheHouseTextsTakeOneSlotOfTheLocalizationPackage()
    {
        // Both assets carry the same Name, and they share one slot in the package although their
        // paths differ.
        fixture.Loader.Assets["House1/Localization.asset"] = Texts("Localization", "Sunny");
        fixture.Loader.Assets["House2/Localization.asset"] = Texts("Localization", "Windy");
        fixture.Load(ProbeModule.Template("A"));
        Assert.True(fixture.StepUntilAllModulesInitialized());
        var package = Lumora.Engine.Localization.ApplicationLocalization.Localization(fixture.Host.App);
        var sources = package.Sources.Count;
        Assert.Equal("Sunny", Localizer.GetString("HouseName", "?"));

        // The cheat house holds for one cycle, so the first Finish goes to house 2 and the second
        // returns to house 1.
        fixture.Stored.SetInt("CheatPanelHouse", 2);
        fixture.Assembler.dataBus.Signal(GameActions.Finish);
        fixture.Host.Step();
        Assert.Equal("Windy", Localizer.GetString("HouseName", "?"));

        fixture.Assembler.dataBus.Signal(GameActions.Finish);
        fixture.Host.Step();
        // Three house loads leave the count as it was after the first: each new house replaces the
        // last one's texts instead of adding a source.
        Assert.Equal(sources, package.Sources.Count);
        Assert.Equal("Sunny", Localizer.GetString("HouseName", "?"));
    }

    private static LanguageSourceAsset Texts(string name, string houseName) => new()
    {
        Name = name,
        languages = { new LanguageSourceAsset.Table { language = "English", terms = { new LanguageSourceAsset.Term { term = "HouseName", text = houseName } } } },
    };
}
