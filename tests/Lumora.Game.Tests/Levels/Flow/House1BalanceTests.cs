using System.Numerics;
using System.Text.RegularExpressions;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Levels.Goals;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// The balance of house 1: every numbered level found in its folder is played from the stored
/// progress the way a player reaches it (the stored level index, the main menu, the start panel),
/// headless. The autoplayer must win it with time to spare and more happiness than the target;
/// a player who only watches must lose it. The win moves the stored progress on, and the next
/// start offers the next level.
/// </summary>
public sealed class House1BalanceTests : IDisposable
{
    private const int FramesPerSecond = 30;

    // Beyond the level's time: the last coins, and the panels after it.
    private const int ExtraFrames = FramesPerSecond * 30;

    // The least happiness above the target, and the least level time left, of a well-played win.
    private const int ScoreMargin = 5;
    private const float TimeMargin = 5f;

    private static readonly Regex LevelFile = new(@"^Level(\d+)\.asset\.json$", RegexOptions.CultureInvariant);

    private readonly LogCapture log = new();
    private readonly MemoryStoredSettings stored = WatchedStory.Seen(new MemoryStoredSettings());
    private readonly HeadlessHost host;
    private readonly List<GameActions> signals = new();
    private readonly Random previousPlaceRandom = PointOfInterest.RandomSource;
    private readonly Random previousIdleRandom = Character.RandomSource;
    private readonly Xunit.Abstractions.ITestOutputHelper output;
    private float timeLeftAtEnd = -1f;
    private readonly List<string> reds = new();

    public House1BalanceTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        AssemblerFixture.ResetProcessState();
        host = new HeadlessHost(new ApplicationOptions { Settings = stored });
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
    }

    /// <summary>The numbers of house 1's level documents present, in order.</summary>
    public static IEnumerable<object[]> Levels() => LevelNumbers(1).Select(n => new object[] { n });

    public static List<int> LevelNumbers(int house)
    {
        var folder = Path.Combine(ContentRoot.FindInRepository()!, "House" + house, "Levels");
        var numbers = new List<int>();
        if (!Directory.Exists(folder)) return numbers;
        foreach (var file in Directory.GetFiles(folder, "Level*.asset.json"))
        {
            var match = LevelFile.Match(Path.GetFileName(file));
            if (match.Success) numbers.Add(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        numbers.Sort();
        return numbers;
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        PointOfInterest.RandomSource = previousPlaceRandom;
        Character.RandomSource = previousIdleRandom;
        AssemblerFixture.ResetProcessState();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutoplayerWinsEachLevelWithAMarginAndTheNextStartOffersTheNextLevel(int number)
    {
        var level = Load(number);
        var happiness = Assert.IsType<HappinessTarget>(level.mainTarget);
        PointOfInterest.RandomSource = new Random(number);
        Character.RandomSource = new Random(number);
        var bot = new Autoplayer(Tap, number);
        Assert.True(StartTheLevel(), "the level did not start");

        for (var frame = 0; frame < MaxFrames(level) && !Decided(); frame++)
        {
            host.Step();
            bot.Think();
        }

        output.WriteLine($"Level{number}: time {level.levelTime}, target {happiness.targetScore}, score {happiness.score}, time left {timeLeftAtEnd:0}, red: {string.Join(", ", reds)}, {bot.Taps} taps: " + string.Join("; ", bot.Journal));
        Assert.Contains(GameActions.Win, signals);
        Assert.DoesNotContain(GameActions.Fail, signals);
        Assert.InRange(happiness.score, happiness.targetScore + ScoreMargin, int.MaxValue);
        Assert.InRange(timeLeftAtEnd, TimeMargin, float.MaxValue);
        foreach (var extra in level.additionalTargets)
            Assert.True(extra!.IsAccomplished(), extra.SceneObject.Name + " was not met");
        Assert.Equal(number, stored.GetInt("CurrentLevel_1", 0));

        var winner = host.Scene.FindFirst<WinnerPanelControl>()!;
        Assert.True(host.StepUntil(() => winner.IsOpen, 600), "the winner panel did not open");
        winner.ContinueButtonClick();
        Assert.True(host.StepUntil(() => signals.Count(s => s == GameActions.AllModulesInitialized) == 2, 600), "the soft reset did not follow the win");
        var next = "House1/Levels/Level" + (number + 1) + ".asset";
        if (LevelNumbers(1).Contains(number + 1))
            Assert.Equal("Level" + (number + 1), TasksModule.instance!.loadedLevel!.Name);
        else
            Assert.True(TasksModule.instance!.IsEmptyLevel(TasksModule.instance.loadedLevel), "a missing next level is not the stand-by level");
        // A missing next level is logged as it is looked up, and is no fault of this one.
        var errors = log.Messages(LogLevel.Error).Where(m => !m.Contains(next, StringComparison.Ordinal)).ToList();
        Assert.Empty(errors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void IdlingLosesEachLevel(int number)
    {
        var level = Load(number);
        Assert.True(StartTheLevel(), "the level did not start; open: " + string.Join(", ", host.Scene.FindAll<Lumora.Game.Core.Menus.IMenu>().Where(m => m.SceneObject.ActiveInHierarchy).Select(m => m.SceneObject.Name)) + " menu " + host.Scene.FindFirst<MainMenu>()?.IsShown);

        Assert.True(host.StepUntil(Decided, MaxFrames(level)), "the level never ended");

        Assert.Contains(GameActions.Fail, signals);
        Assert.DoesNotContain(GameActions.Win, signals);
        Assert.Equal(number - 1, stored.GetInt("CurrentLevel_1", 0));
    }

    [Fact]
    public void DifficultyRisesOverTheHouse()
    {
        var database = new ContentDatabase(ContentRoot.FindInRepository()!);
        var levels = LevelNumbers(1).Select(n => database.Load<Level>("House1/Levels/Level" + n + ".asset")).ToList();
        Assert.NotEmpty(levels);
        for (var i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].targetScore >= levels[i - 1].targetScore, levels[i].Name + " asks for less happiness than " + levels[i - 1].Name);
            Assert.True(levels[i].levelTime >= levels[i - 1].levelTime, levels[i].Name + " is shorter than " + levels[i - 1].Name);
        }
        Assert.True(levels[^1].targetScore > levels[0].targetScore, "the house's last level is no harder than its first");
    }

    [Fact]
    public void AFreshSaveStartsLevelOne()
    {
        host.App.Scenes.LoadNow("Scenes/Main");
        Assert.True(host.StepUntil(() => TasksModule.instance?.loadedLevel is not null, 600), "no level was loaded");
        Assert.Equal("Level1", TasksModule.instance!.loadedLevel!.Name);
    }

    private static int MaxFrames(Level level) => (int)(level.levelTime * FramesPerSecond) + ExtraFrames;

    // The stored progress points at the level, as after winning the one before it.
    private Level Load(int number)
    {
        stored.SetInt("CurrentLevel_1", number - 1);
        host.App.Scenes.LoadNow("Scenes/Main");
        var bus = host.Scene.FindFirst<Assembler>()!.dataBus;
        foreach (var action in new[] { GameActions.AllModulesInitialized, GameActions.GameStarted, GameActions.GameOver, GameActions.Win, GameActions.Fail, GameActions.Finish })
            bus.OnSignal(action, (a, _) => signals.Add(a));
        bus.OnSignal(GameActions.RedTimer, (_, data) =>
            reds.Add((data?.Get<Lumora.Game.Characters.Needs.Need>("Need")?.Name ?? "a need") + " at " + LevelController.Instance.CurrentTime().ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s"));
        bus.OnSignal(GameActions.GameOver, (_, _) =>
        {
            if (timeLeftAtEnd < 0f) timeLeftAtEnd = LevelController.Instance.TimeLeft();
        });
        Assert.True(host.StepUntil(() => signals.Contains(GameActions.AllModulesInitialized), 600), "the scene did not start");
        var level = TasksModule.instance!.loadedLevel!;
        Assert.Equal("Level" + number, level.Name);
        return level;
    }

    // The player presses Play on the menu (and Start on the start panel) until the level runs.
    private bool StartTheLevel() => host.StepUntil(() =>
    {
        AutoplayScreens.PressPlay(host.Scene);
        return signals.Contains(GameActions.GameStarted);
    }, 600);

    private bool Decided() => signals.Contains(GameActions.Win) || signals.Contains(GameActions.Fail);

    private void Tap(Vector3 world)
    {
        var screen = host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
        new InputInjector(host).Tap(screen);
    }
}
