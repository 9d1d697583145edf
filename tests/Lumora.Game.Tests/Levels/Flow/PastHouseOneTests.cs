/*
 * Loads the shipped main scene in a headless host over in-memory settings and checks which house
 * and level come up for a given stored progress. A test writes its keys first and then calls Load,
 * which attaches the content, loads the scene and starts recording four signals. After that it
 * steps the host until a signal or a state appears. Houses, levels and modules are reached through
 * static instances, so the process state is reset before the host is built and again after it is
 * disposed. Input goes through Tap, from world point to screen point.
 */
using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Gifts;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Levels.Goals;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// The shipped scene, headless, past house 1's last level: the stand-by level stands in for a
/// 27th, and house 2 (asked for by the developer panel's stored house) loads and is played.
/// </summary>
public sealed class PastHouseOneTests : IDisposable
{
    /// <summary>
    /// Created before the host, so errors logged while the scene loads are captured too.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly MemoryStoredSettings settings = WatchedStory.Seen(new MemoryStoredSettings());
    private readonly HeadlessHost host;
    /// <summary>
    /// Filled by the handlers from Load and not cleared, so a signal found here may date from any
    /// moment since loading.
    /// </summary>
    private readonly List<GameActions> signals = new();
    private readonly HouseDice dice = new();
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public PastHouseOneTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        AssemblerFixture.ResetProcessState();
        host = new HeadlessHost(new ApplicationOptions { Settings = settings });
    }

    /// <summary>
    /// The host goes first, while the log still listens, and the static state is reset last, once
    /// nothing runs on it.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        dice.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    [Fact]
    public void PastLevel26TheStandByLevelIsLoadedAndTheMenuOffersNoPlay()
    {
        // The stored number is a zero-based index: 25 is level 26, so 26 asks for a level after
        // the last.
        settings.SetInt("CurrentLevel_1", 26);
        Load();

        Assert.True(host.StepUntil(() => signals.Contains(GameActions.AllModulesInitialized), 600), "the modules never came up");
        var menu = host.Scene.FindFirst<MainMenu>()!;
        Assert.True(host.StepUntil(() => menu.emptyLevel, 300), "the stand-by level was not loaded");
        Assert.True(TasksModule.instance!.IsEmptyLevel(LevelController.Instance.loadedLevel));
        Assert.False(menu.playBtn!.ActiveSelf);
        // A finished house is no fault: the 27th level, which the content lacks, is never asked for.
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheStoredDeveloperHouse2PlaysHouse2sLevelsToAWin(int number)
    {
        settings.SetInt("CheatPanelHouse", 2);
        settings.SetInt("CurrentLevel_2", number - 1);
        // Marks gifts 0 to 3 of house 2 as claimed before the scene loads, so they are not waiting
        // to be claimed when the level is played.
        for (var index = 0; index < 4; index++) settings.SetInt(GiftProgress.ClaimedKey(index, 2), 1);
        Load();
        // Seeded after loading, so draws made during the load do not shift the sequence. The bot
        // gets a fixed seed as well, to make its play repeatable.
        dice.Seed(7);
        var bot = new Autoplayer(Tap, 7);

        // The condition also acts: it presses play on each check until the level reports its
        // start.
        Assert.True(host.StepUntil(() =>
        {
            AutoplayScreens.PressPlay(host.Scene, Tap);
            return signals.Contains(GameActions.GameStarted);
        }, 900), "house 2's level never started");
        Assert.Equal("House2", House.instance!.Name);
        var level = LevelController.Instance.loadedLevel!;
        Assert.Equal(number, level.levelNumber);
        // LevelPath takes the zero-based index, so level 1 of house 2 is asked for as 0.
        Assert.Equal(LevelController.LevelPath(2, number - 1), level.ContentPath);
        foreach (var name in new[] { "Mother", "Husband", "Daughter", "Baby" })
            Assert.True(CharactersManager.Instance.Get(name).IsAlive(), name + " is not in house 2");

        var happiness = (HappinessTarget)level.mainTarget!;
        // At 30 frames a second this allows the level's time plus 30 seconds, so a 120-second
        // level gets 4500 frames. A win or a fail ends the loop earlier.
        for (var frame = 0; frame < (level.levelTime + 30) * 30 && !signals.Contains(GameActions.Win) && !signals.Contains(GameActions.Fail); frame++)
        {
            host.Step();
            bot.Think();
        }
        // Written before the checks, so the bot's journal is there to read when one of them fails.
        output.WriteLine($"house 2 level {number}: happiness {happiness.score} of {happiness.targetScore}: " + string.Join("; ", bot.Journal));
        Assert.Contains(GameActions.Win, signals);
        // A bare win is not enough: the score must pass the target by a tenth, for example 110 for
        // a target of 100.
        Assert.InRange(happiness.score, happiness.targetScore + happiness.targetScore / 10, int.MaxValue);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AtHouse1sLastLevelTheMapOpensHouse2AndItsPlayReloadsWithHouse2()
    {
        settings.SetInt("CurrentLevel_1", 25);
        Load();
        var bus = host.Scene.FindFirst<Assembler>()!.dataBus;
        Assert.True(host.StepUntil(() => signals.Contains(GameActions.AllModulesInitialized), 600), "the modules never came up");

        bus.Signal(GameActions.BtnMapPressed);
        var map = host.Scene.FindFirst<MapPanelControl>()!;
        Assert.True(host.StepUntil(() => map.IsOpen, 300), "the map did not open");
        Assert.True(LevelController.Instance.IsHouseOpened(2), "level 26 did not open house 2");

        map.PlayHouse(2);
        // The scene is replaced during the reload, so the house may be missing or dead and the
        // level not yet loaded. The wait needs the new house and its first level together.
        Assert.True(host.StepUntil(() => House.instance.IsAlive() && House.instance.Name == "House2" && LevelController.Instance.loadedLevel?.levelNumber == 1, 900),
            "the scene did not come back with house 2's first level");
        // The default is 1, so a key that was not written fails the check.
        Assert.Equal(2, settings.GetInt("CurrentHouseInd", 1));
    }

    [Fact]
    public void BeforeHouse1sLastLevelHouse2StaysClosedAndItsPlayIsRefused()
    {
        settings.SetInt("CurrentLevel_1", 24);
        Load();
        var bus = host.Scene.FindFirst<Assembler>()!.dataBus;
        Assert.True(host.StepUntil(() => signals.Contains(GameActions.AllModulesInitialized), 600), "the modules never came up");

        bus.Signal(GameActions.BtnMapPressed);
        var map = host.Scene.FindFirst<MapPanelControl>()!;
        Assert.True(host.StepUntil(() => map.IsOpen, 300), "the map did not open");
        map.PlayHouse(2);
        // Gives a wrongly accepted play a second of game time to show itself before the house is
        // checked.
        host.Step(30);

        Assert.False(LevelController.Instance.IsHouseOpened(2));
        Assert.Equal("House1", House.instance!.Name);
    }

    /// <summary>
    /// Settings must be written before this call. The handlers are added after the scene is loaded
    /// but before the first step, so signals raised while stepping are recorded.
    /// </summary>
    private void Load()
    {
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        var bus = host.Scene.FindFirst<Assembler>()!.dataBus;
        foreach (var action in new[] { GameActions.AllModulesInitialized, GameActions.GameStarted, GameActions.Win, GameActions.Fail })
            bus.OnSignal(action, (a, _) => signals.Add(a));
    }

    /// <summary>
    /// Drops the depth and sends the tap through the input injector, so the bot's taps pass through
    /// the game's own input handling.
    /// </summary>
    private void Tap(Vector3 world)
    {
        var screen = host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
        new InputInjector(host).Tap(screen);
    }
}
