using System.Globalization;
using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Processes;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Needs;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Testing.Story;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Tutorials;
using Microsoft.Extensions.Time.Testing;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>
/// The shipped scene, headless, on a save that stands before level <c>N</c> of house 1 (the story
/// seen, the chapter gifts taken), played the way a player follows a lesson: Play and Start on the
/// screens, and the taps the lesson's hints and finger ask for (<see cref="TutorialFollower"/>),
/// with real taps; afterwards the autoplayer can play the level on. The repeat finger hints are
/// taken out, so the lesson's finger is the only one. Every bus signal is noted.
/// </summary>
public sealed class LessonFixture : IDisposable
{
    // A player looks at the menu a moment before pressing Play.
    private const int FramesBeforePlay = 30;

    public readonly LogCapture Log = new();
    public readonly MemoryStoredSettings Stored = WatchedStory.Seen(new MemoryStoredSettings());
    public readonly HeadlessHost Host;
    public readonly IDataBus Bus;
    public readonly List<GameActions> Signals = new();
    /// <summary>Every signal by its name, the lessons' own named ones included.</summary>
    public readonly List<string> Named = new();
    public readonly TutorialFollower Follower;
    /// <summary>The calendar the game reads (deliveries, lives, gifts): a fixed day, never the machine's.</summary>
    public static readonly DateTimeOffset Start = new(2026, 12, 26, 12, 0, 0, TimeSpan.Zero);
    public readonly FakeTimeProvider Calendar = new(Start);
    /// <summary>The screen the desktop window gives the game: its reference resolution, drawn scaled into the window.</summary>
    public static readonly (int Width, int Height) WindowScreen = (1920, 1080);
    private readonly Random previousPlaceRandom = PointOfInterest.RandomSource;
    private readonly Random previousIdleRandom = Character.RandomSource;
    private readonly Random previousHidingRandom = ImplementHiddenObjects.RandomSource;
    private int framesOnTheMenu;

    /// <param name="before">Changes the stored progress before the scene loads.</param>
    /// <param name="lesson">On a level that teaches two lessons, the one kept: a test of one meets it alone.</param>
    /// <param name="screen">The application's screen in pixels; the window's (1920 by 1080, shown in a 1280 by 720 window) when none is given.</param>
    /// <param name="repeatHints">Keeps the level's repeat finger hints, for a test that looks at them too.</param>
    public LessonFixture(int level, Action<IStoredSettings>? before = null, Type? lesson = null, (int Width, int Height)? screen = null, bool repeatHints = false)
    {
        AssemblerFixture.ResetProcessState();
        PointOfInterest.RandomSource = new Random(level);
        Character.RandomSource = new Random(level);
        // Where the books, toys and disks are hidden and which one a need asks for: one level, one draw.
        ImplementHiddenObjects.RandomSource = new Random(level);
        Stored.SetInt("CurrentLevel_1", level - 1);
        for (var index = 0; index < 10; index++)
            Stored.SetInt("GiftClaimed" + index.ToString(CultureInfo.InvariantCulture) + "_1", 1);
        before?.Invoke(Stored);
        var size = screen ?? WindowScreen;
        Host = new HeadlessHost(new ApplicationOptions { Settings = Stored, WallClock = Calendar, ScreenWidth = size.Width, ScreenHeight = size.Height });
        ContentServices.Attach(Host.App, ContentRoot.FindInRepository()!);
        Host.App.Scenes.LoadNow("Scenes/Main");
        if (lesson is not null) LevelTutorials.DropAllBut(Host.App, lesson);
        if (!repeatHints) LevelTutorials.DropRepeatHints(Host.App);
        Bus = Host.Scene.FindFirst<Assembler>()!.dataBus;
        foreach (var action in Enum.GetValues<GameActions>())
            Bus.OnSignal(action, (a, _) => Signals.Add(a));
        Bus.OnSignal((name, _) => Named.Add(name));
        Follower = new TutorialFollower(Tap);
        Assert.True(Host.StepUntil(() => Signals.Contains(GameActions.AllModulesInitialized), 600), "the scene did not start");
        Assert.Equal("Level" + level, TasksModule.instance!.loadedLevel!.Name);
    }

    public Scene Scene => Host.Scene;

    public TutorialManager Overlay => Host.Scene.FindFirst<TutorialManager>()!;

    /// <summary>The level has started since the scene (or its last soft reset) came up.</summary>
    public bool Started => Signals.LastIndexOf(GameActions.GameStarted) > Signals.LastIndexOf(GameActions.AllModulesInitialized);

    /// <summary>What the player did for the lessons, for a failure's message.</summary>
    public string Journal => string.Join("; ", Follower.Journal);

    public T Find<T>() where T : Component => Host.Scene.FindFirst<T>()!;

    public T Lesson<T>() where T : TutorialBase => Host.Scene.FindFirst<T>() ?? throw new Xunit.Sdk.XunitException(typeof(T).Name + " is not in the scene");

    public int Count(GameActions action) => Signals.Count(s => s == action);

    public int Count(string name) => Named.Count(s => s == name);

    /// <summary>One frame of a player who follows the lesson and presses Play and Start on the screens.</summary>
    public void PlayerFrame()
    {
        var held = Follower.Think(Host.Scene);
        if (Started) framesOnTheMenu = 0;
        // Play and Start are pressed while no lesson shows anything to follow, and not while a
        // lesson of the menu is about to begin.
        else if (!held && !Overlay.IsHintShown && !Overlay.IsFingerShown() && !LessonAboutToStart() && ++framesOnTheMenu > FramesBeforePlay)
            AutoplayScreens.PressPlay(Host.Scene, Tap);
        Host.Step();
    }

    /// <summary>Plays as <see cref="PlayerFrame"/> until <paramref name="done"/>, at most <paramref name="frames"/> frames.</summary>
    public bool PlayUntil(Func<bool> done, int frames = 30 * 240)
    {
        for (var i = 0; i < frames && !done(); i++) PlayerFrame();
        return done();
    }

    /// <summary>Plays the lesson of type <typeparamref name="T"/> to its end.</summary>
    public T PlayTutorial<T>() where T : TutorialBase
    {
        var tutorial = Lesson<T>();
        Assert.True(PlayUntil(() => tutorial.tutorialFinished), typeof(T).Name + " did not end; step " + tutorial.CurrentStep + ", waiting " + tutorial.waiting + ", drop " + tutorial.allowDrop + ", hands " + Player.instance?.leftHand?.Name + "/" + Player.instance?.rightHand?.Name + ", taps: " + Journal + "; " + Describe());
        return tutorial;
    }

    /// <summary>Plays on with the autoplayer, which follows the lessons with <see cref="Follower"/>, until the level is won or lost; true for a win.</summary>
    public bool PlayToTheEnd(int seed)
    {
        var bot = new Autoplayer(Tap, seed) { Guide = Follower };
        var decided = Host.StepUntil(() =>
        {
            bot.Think();
            return Signals.Contains(GameActions.Win) || Signals.Contains(GameActions.Fail);
        }, 30 * 400);
        Assert.True(decided, "the level never ended");
        return Signals.Contains(GameActions.Win);
    }

    /// <summary>The soft reset after a level, stepped until the modules are up again.</summary>
    public void SoftReset()
    {
        var before = Count(GameActions.AllModulesInitialized);
        Bus.Signal(GameActions.Finish);
        Assert.True(Host.StepUntil(() => Count(GameActions.AllModulesInitialized) > before, 900), "the soft reset did not come back");
    }

    /// <summary>What the player sees, for a failure's message.</summary>
    public string Describe()
    {
        var overlay = Overlay;
        var target = overlay.fingerTarget;
        return "hint " + overlay.IsHintShown + ", finger " + overlay.IsFingerShown() + " on " + (target is null ? "nothing" : target.SceneObject.Path + (target.SceneObject.ActiveInHierarchy ? "" : " (hidden)"))
            + ", last signals: " + string.Join(" ", Named.TakeLast(12)) + ", log: " + string.Join(" | ", Log.Messages(LogLevel.Warning).Concat(Log.Messages(LogLevel.Error)).TakeLast(5));
    }

    /// <summary>
    /// No gate, hold, hint, finger or short process of a lesson is left: every tap, drop, panel and
    /// booster is allowed, the level flow and its timer run, and its clock goes on (a few frames are played).
    /// </summary>
    public void AssertNothingHeld(string when = "after the lesson")
    {
        var baby = CharactersManager.Instance.Get("Baby") as IClickable;
        foreach (var action in new[] { TutorialBase.ClickAction, TutorialBase.DropAction, "StartGame", "UseBooster", "ClosePanel", "PlayGame", "ClaimDelivery", "SelectJournalTab", "AutoOpenPanel" })
            Assert.True(Permissions.IsActionAllowed(action, new DataBox("Object", baby, "Panel", "Journal")), action + " is still refused " + when);
        Assert.True(Permissions.IsActionAllowed(TutorialBase.ClickAction, new DataBox("Object", CharactersManager.Instance.Get("Mother"))), "a tap on the mother is still refused " + when);
        Assert.True(Permissions.IsActionAllowed(TutorialBase.DropAction, new DataBox()), "drops are still refused " + when);
        foreach (var item in Lumora.Game.Characters.Items.ItemsManager.Instance.All())
            Assert.True(Permissions.IsActionAllowed(TutorialBase.ClickAction, new DataBox("Object", item)), "a tap on " + item.Name + " is still refused " + when);
        Assert.True(Permissions.IsActionAllowed("ClosePanel", new DataBox("Panel", "StartGame")), "the start panel cannot close " + when);
        for (var booster = 0; booster < 5; booster++)
            Assert.True(Permissions.IsActionAllowed("UseBooster", new DataBox("BoosterIndex", booster)), "booster " + booster + " is still refused " + when);
        Assert.False(TutorialHolds.FlowHeld, "the level flow is still held " + when);
        Assert.False(TutorialHolds.TimerHeld, "the level timer is still held " + when);
        Assert.False(TutorialHolds.ProcessesHeld, "the processes are still forced short " + when);
        Assert.Equal(-1f, ProcessUpdater.forceTime);
        Assert.False(TasksModule.instance!.paused, "the level flow is paused " + when);
        Assert.False(LevelController.Instance.levelTimer.paused, "the level timer is paused " + when);
        Assert.False(Overlay.IsHintShown, "a hint is still shown " + when);
        Assert.False(Overlay.IsFingerShown(), "the finger is still shown " + when);
        var clock = LevelController.Instance.CurrentTime();
        Assert.True(Host.StepUntil(() => LevelController.Instance.CurrentTime() > clock, 60), "the level clock stands still " + when);
    }

    /// <summary>The level plays on: its clock runs and a need of its own schedule starts.</summary>
    public void AssertPlayable()
    {
        var clock = LevelController.Instance.CurrentTime();
        Assert.True(Host.StepUntil(() => LevelController.Instance.CurrentTime() > clock + 1f, 120), "the level's clock does not run");
        Assert.True(Host.StepUntil(() => TasksModule.instance!.PlacedNeeds.Any(n => n.IsAlive() && n.started), 30 * 60), "no need of the level started");
    }

    public void Tap(Vector3 world)
    {
        var screen = Host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
        new InputInjector(Host).Tap(screen);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        PointOfInterest.RandomSource = previousPlaceRandom;
        Character.RandomSource = previousIdleRandom;
        ImplementHiddenObjects.RandomSource = previousHidingRandom;
        AssemblerFixture.ResetProcessState();
    }

    // A lesson that begins on the menu is about to: a player sees it before pressing Play.
    private bool LessonAboutToStart()
    {
        foreach (var tutorial in Host.Scene.FindAll<TutorialBase>())
            if (tutorial.dialogsFinished && !tutorial.waitForGameStart && tutorial.CurrentStep < 0 && !tutorial.tutorialFinished) return true;
        return false;
    }
}
