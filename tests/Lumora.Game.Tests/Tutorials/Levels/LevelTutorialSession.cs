using Lumora.Game.Testing.Story;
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
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Tutorials;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>
/// The shipped game, headless, on one level of house 1 reached from the stored progress: the
/// player presses Play and Start and does what the level's tutorial asks (<see cref="TutorialFollower"/>),
/// and afterwards plays on with the autoplayer. Every bus signal is noted by name.
/// </summary>
public sealed class LevelTutorialSession : IDisposable
{
    private readonly Random previousPlaceRandom = PointOfInterest.RandomSource;
    private readonly Random previousIdleRandom = Character.RandomSource;

    public readonly LogCapture Log = new();
    public readonly MemoryStoredSettings Stored = WatchedStory.Seen(new MemoryStoredSettings());
    public readonly HeadlessHost Host;
    public readonly List<string> Signals = new();
    public readonly TutorialFollower Follower;

    public LevelTutorialSession(int level, Action<IStoredSettings>? before = null)
    {
        AssemblerFixture.ResetProcessState();
        PointOfInterest.RandomSource = new Random(level);
        Character.RandomSource = new Random(level);
        Stored.SetInt("CurrentLevel_1", level - 1);
        before?.Invoke(Stored);
        Host = new HeadlessHost(new ApplicationOptions { Settings = Stored });
        ContentServices.Attach(Host.App, ContentRoot.FindInRepository()!);
        Host.App.Scenes.LoadNow("Scenes/Main");
        // Level 4 teaches the start panel too; these tests follow the lessons of levels 3 to 6 alone.
        LevelTutorials.DropAllBut(Host.App, typeof(ToyTutorial), typeof(DropTutorial), typeof(PorridgeTutorial), typeof(Tutorial7));
        LevelTutorials.DropRepeatHints(Host.App);
        Bus = Host.Scene.FindFirst<Assembler>()!.dataBus;
        foreach (var action in Enum.GetValues<GameActions>())
            Bus.OnSignal(action, (a, _) => Signals.Add(a.ToString()));
        Bus.OnSignal((name, _) => Signals.Add(name));
        Follower = new TutorialFollower(Tap, () => Bus.Signal(GameActions.Tap, new DataBox("Position", Vector3.Zero)));
        Assert.True(Host.StepUntil(() => Signals.Contains(nameof(GameActions.AllModulesInitialized)), 600), "the scene did not start");
        Assert.Equal("Level" + level, TasksModule.instance!.loadedLevel!.Name);
    }

    public IDataBus Bus { get; }

    public Scene Scene => Host.Scene;

    public bool Started => Signals.Contains(nameof(GameActions.GameStarted));

    public T Find<T>() where T : Component => Host.Scene.FindFirst<T>()!;

    /// <summary>Steps frames as the player: Play and Start until the level runs, and whatever the tutorial asks, until <paramref name="done"/>.</summary>
    public bool PlayUntil(Func<bool> done, int frames = 30 * 240)
    {
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            Host.Step();
            var held = Follower.Think(Host.Scene);
            if (!Started && !(held && Find<TutorialManager>().IsHintShown) && !TutorialAboutToStart()) AutoplayScreens.PressPlay(Host.Scene);
        }
        return done();
    }

    /// <summary>What the player sees, for a failure's message.</summary>
    public string Describe()
    {
        var overlay = Find<TutorialManager>();
        var target = overlay.fingerTarget;
        return "hint " + overlay.IsHintShown + ", finger " + overlay.IsFingerShown() + " on " + (target is null ? "nothing" : target.SceneObject.Path + (target.SceneObject.ActiveInHierarchy ? "" : " (hidden)"))
            + ", last signals: " + string.Join(" ", Signals.TakeLast(12)) + ", log: " + string.Join(" | ", Log.Messages(LogLevel.Warning).Concat(Log.Messages(LogLevel.Error)).TakeLast(5));
    }

    // A player sees the menu a moment before a lesson on it begins; Play is not pressed in between.
    private bool TutorialAboutToStart() =>
        Host.Scene.FindAll<TutorialBase>().Any(t => t.dialogsFinished && !t.waitForGameStart && t.CurrentStep < 0 && !t.tutorialFinished);

    /// <summary>Plays the tutorial of type <typeparamref name="T"/> to its end.</summary>
    public T PlayTutorial<T>() where T : TutorialBase
    {
        var tutorial = Find<T>();
        Assert.NotNull(tutorial);
        Assert.True(PlayUntil(() => tutorial.tutorialFinished), typeof(T).Name + " did not end; step " + tutorial.CurrentStep + ", waiting " + tutorial.waiting + ", drop " + tutorial.allowDrop + ", hands " + Player.instance?.leftHand?.Name + "/" + Player.instance?.rightHand?.Name + ", taps: " + string.Join("; ", Follower.Journal) + "; " + Describe());
        return tutorial;
    }

    /// <summary>Plays on with the autoplayer until the level is won or lost; true for a win.</summary>
    public bool PlayToTheEnd(int seed)
    {
        var bot = new Autoplayer(Tap, seed);
        var decided = Host.StepUntil(() =>
        {
            if (!Follower.Think(Host.Scene)) bot.Think();
            return Signals.Contains(nameof(GameActions.Win)) || Signals.Contains(nameof(GameActions.Fail));
        }, 30 * 400);
        Assert.True(decided, "the level never ended");
        return Signals.Contains(nameof(GameActions.Win));
    }

    /// <summary>Nothing a tutorial forbids is forbidden any more, and the level runs.</summary>
    public void AssertNothingHeld()
    {
        var clickable = CharactersManager.Instance.Get("Baby") as IClickable;
        foreach (var action in new[] { TutorialBase.ClickAction, TutorialBase.DropAction, "StartGame", "UseBooster", "ClosePanel", "PlayGame", "ClaimDelivery", "SelectJournalTab", "AutoOpenPanel" })
            Assert.True(Permissions.IsActionAllowed(action, new DataBox("Object", clickable, "Panel", "Journal")), action + " is still forbidden");
        Assert.False(TasksModule.instance!.paused, "the level flow is still paused");
        Assert.False(TutorialHolds.FlowHeld || TutorialHolds.TimerHeld || TutorialHolds.ProcessesHeld, "a tutorial still holds the level");
        var before = LevelController.Instance.CurrentTime();
        Host.StepSeconds(1f);
        Assert.True(LevelController.Instance.CurrentTime() > before, "the level clock stands still");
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
        AssemblerFixture.ResetProcessState();
    }
}
