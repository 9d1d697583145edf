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
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// The balance of house 1: every numbered level found in its folder is played from the stored
/// progress the way a player reaches it (the stored level index, the main menu, the start panel),
/// headless, by the autoplayer under two seeds. It must win with time to spare and a tenth more
/// happiness than the target, so a small slip still wins; a player who only watches must lose.
/// The win moves the stored progress on, and the next start offers the next level.
/// </summary>
public sealed class House1BalanceTests : IDisposable
{
    private const int FramesPerSecond = 30;

    // Beyond the level's time: its lessons (the level clock stops for them), the last coins, and the panels after it.
    private const int ExtraFrames = FramesPerSecond * 150;

    // A level's lesson holds the level clock while it runs: its hints and walks come on top.
    private const int LessonFrames = FramesPerSecond * 60;

    // The least happiness above the target (or a tenth of it, when that is more), and the least
    // level time left, of a well-played win.
    private const int ScoreMargin = 5;
    private const float TimeMargin = 5f;

    private static readonly Regex LevelFile = new(@"^Level(\d+)\.asset\.json$", RegexOptions.CultureInvariant);

    private readonly LogCapture log = new();
    private readonly MemoryStoredSettings stored = WatchedStory.Seen(new MemoryStoredSettings());
    private readonly HeadlessHost host;
    private readonly List<GameActions> signals = new();
    private readonly HouseDice dice = new();
    private readonly Xunit.Abstractions.ITestOutputHelper output;
    private float timeLeftAtEnd = -1f;
    private readonly TutorialFollower guide;
    private readonly List<string> reds = new();

    public House1BalanceTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        AssemblerFixture.ResetProcessState();
        var calendar = new PlayCalendar();
        host = new HeadlessHost(new ApplicationOptions { Settings = stored, WallClock = calendar });
        calendar.Clock = host.Clock;
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        guide = new TutorialFollower(Tap);
    }

    /// <summary>The numbers of house 1's level documents present, in order.</summary>
    public static IEnumerable<object[]> Levels() => LevelNumbers(1).Select(n => new object[] { n });

    /// <summary>Each of house 1's levels under each seed of the autoplayer and the house's dice.</summary>
    public static IEnumerable<object[]> LevelsAndSeeds() => LevelNumbers(1).SelectMany(n => new[] { new object[] { n, 1 }, new object[] { n, 42 } });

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
        dice.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void TheAutoplayerWinsEachLevelWithAMarginAndTheNextStartOffersTheNextLevel(int number, int seed)
    {
        // Seeded before the scene loads: what the load draws is part of the game too.
        dice.Seed(seed);
        var level = Load(number);
        var happiness = Assert.IsType<HappinessTarget>(level.mainTarget);
        var bot = new Autoplayer(Tap, seed) { Guide = guide };
        Assert.True(StartTheLevel(), "the level did not start");
        // The pool's picks too, so a run does not hang on the tests before it.
        TasksModule.instance!.Random = new Random(seed);

        for (var frame = 0; frame < MaxFrames(level) && !Decided() && bot.Stuck is null; frame++)
        {
            host.Step();
            bot.Think();
        }
        Assert.True(bot.Stuck is null, "Level" + number + " seed " + seed + ": " + bot.Stuck);

        output.WriteLine($"Level{number} seed {seed}: time {level.levelTime}, target {happiness.targetScore}, score {happiness.score}, time left {timeLeftAtEnd:0}, red: {string.Join(", ", reds)}, {bot.Taps} taps: " + string.Join("; ", bot.Journal));
        Assert.Contains(GameActions.Win, signals);
        Assert.DoesNotContain(GameActions.Fail, signals);
        Assert.InRange(happiness.score, happiness.targetScore + Math.Max(ScoreMargin, happiness.targetScore / 10), int.MaxValue);
        // A level whose wishes come until its time is up is won at the bell: its margin is the score's.
        if (timeLeftAtEnd > 0f) Assert.InRange(timeLeftAtEnd, TimeMargin, float.MaxValue);
        foreach (var extra in level.additionalTargets)
            Assert.True(extra!.IsAccomplished(), extra.SceneObject.Name + " was not met");
        Assert.Equal(number, stored.GetInt("CurrentLevel_1", 0));

        var winner = host.Scene.FindFirst<WinnerPanelControl>()!;
        Assert.True(host.StepUntil(() => winner.IsOpen, 600), "the winner panel did not open");
        Assert.True(host.StepUntil(() => AutoplayScreens.Press(host.Scene, winner, nameof(WinnerPanelControl.ContinueButtonClick), Tap), 600), "the winner panel's Continue was never drawn");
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
        dice.Seed(number);
        var level = Load(number);
        Assert.True(StartTheLevel(), "the level did not start; open: " + string.Join(", ", host.Scene.FindAll<Lumora.Game.Core.Menus.IMenu>().Where(m => m.SceneObject.ActiveInHierarchy).Select(m => m.SceneObject.Name)) + " menu " + host.Scene.FindFirst<MainMenu>()?.IsShown);

        // A player who only watches still does what a lesson asks; then the level runs on its own.
        // Only a lesson is followed: the repeat hints' fingers would play the level for the idler.
        var follower = new TutorialFollower(Tap);
        Assert.True(host.StepUntil(() =>
        {
            follower.Think(host.Scene);
            return Decided();
        }, MaxFrames(level)), "the level never ended; lesson taps: " + string.Join("; ", follower.Journal));

        Assert.Contains(GameActions.Fail, signals);
        Assert.DoesNotContain(GameActions.Win, signals);
        Assert.Equal(number - 1, stored.GetInt("CurrentLevel_1", 0));
    }

    // The house eases for a level or two where a newcomer arrives (the husband's first levels ask
    // less than Helen's), so the rise is read over its thirds, and its last level is its hardest.
    [Fact]
    public void DifficultyRisesOverTheHouse()
    {
        var database = new ContentDatabase(ContentRoot.FindInRepository()!);
        var levels = LevelNumbers(1).Select(n => database.Load<Level>("House1/Levels/Level" + n + ".asset")).ToList();
        Assert.True(levels.Count >= 3, "house 1 has too few levels to rise");
        var third = levels.Count / 3;
        var parts = new[] { levels.Take(third).ToList(), levels.Skip(third).Take(third).ToList(), levels.Skip(2 * third).ToList() };
        for (var i = 1; i < parts.Length; i++)
        {
            Assert.True(parts[i].Average(l => l.targetScore) > parts[i - 1].Average(l => l.targetScore), "part " + (i + 1) + " of the house asks for no more happiness than part " + i);
            Assert.True(parts[i].Average(l => l.levelTime) > parts[i - 1].Average(l => l.levelTime), "part " + (i + 1) + " of the house is no longer than part " + i);
        }
        Assert.Equal(levels.Max(l => l.targetScore), levels[^1].targetScore);
    }

    [Fact]
    public void AFreshSaveStartsLevelOne()
    {
        host.App.Scenes.LoadNow("Scenes/Main");
        Assert.True(host.StepUntil(() => TasksModule.instance?.loadedLevel is not null, 600), "no level was loaded");
        Assert.Equal("Level1", TasksModule.instance!.loadedLevel!.Name);
    }

    private static int MaxFrames(Level level) => (int)(level.levelTime * FramesPerSecond) + ExtraFrames + LessonFrames;

    // The stored progress points at the level, as after winning the one before it; the lessons
    // of the menu and the start panel count as seen (the tests of the tutorials play them).
    private Level Load(int number)
    {
        stored.SetInt("CurrentLevel_1", number - 1);
        foreach (var seen in new[] { "SkipTutorial3_1", "SkipTutorial5", "SkipTutorial6" }) stored.SetInt(seen, 1);
        host.App.Scenes.LoadNow("Scenes/Main");
        // The levels' balance is played as it is once their tutorials are over.
        LevelTutorials.Drop(host.App);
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

    // The player presses Play on the menu (and Start on the start panel) until the level runs,
    // reading a popup's hints on the way.
    private bool StartTheLevel() => host.StepUntil(() =>
    {
        if (!guide.Think(host.Scene)) AutoplayScreens.PressPlay(host.Scene, Tap);
        return signals.Contains(GameActions.GameStarted);
    }, 600);

    private bool Decided() => signals.Contains(GameActions.Win) || signals.Contains(GameActions.Fail);

    private void Tap(Vector3 world) => new InputInjector(host).Tap(host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y)));
}
