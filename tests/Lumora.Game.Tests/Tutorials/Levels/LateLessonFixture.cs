using Lumora.Game.Testing.Story;
using System.Globalization;
using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>
/// The shipped scene headless on a save that stands before level <c>N</c> of house 1 (its chapter
/// gifts taken), played the way a player follows a lesson: Play and Start on the screens, and the
/// taps the lesson's hints and finger ask for.
/// </summary>
public sealed class LateLessonFixture : IDisposable
{
    public readonly LogCapture Log = new();
    public readonly MemoryStoredSettings Stored = WatchedStory.Seen(new MemoryStoredSettings());
    public readonly HeadlessHost Host;
    public readonly IDataBus Bus;
    public readonly List<GameActions> Signals = new();
    public readonly LessonFollower Follower;
    private readonly Random previousPlaceRandom = PointOfInterest.RandomSource;
    private readonly Random previousIdleRandom = Character.RandomSource;

    public LateLessonFixture(int level, Action<IStoredSettings>? before = null)
    {
        AssemblerFixture.ResetProcessState();
        PointOfInterest.RandomSource = new Random(level);
        Character.RandomSource = new Random(level);
        Stored.SetInt("CurrentLevel_1", level - 1);
        for (var index = 0; index < 10; index++)
            Stored.SetInt("GiftClaimed" + index.ToString(CultureInfo.InvariantCulture) + "_1", 1);
        before?.Invoke(Stored);
        Host = new HeadlessHost(new ApplicationOptions { Settings = Stored });
        ContentServices.Attach(Host.App, ContentRoot.FindInRepository()!);
        Host.App.Scenes.LoadNow("Scenes/Main");
        LevelTutorials.DropRepeatHints(Host.App);
        Bus = Host.Scene.FindFirst<Assembler>()!.dataBus;
        foreach (var action in Enum.GetValues<GameActions>())
            Bus.OnSignal(action, (a, _) => Signals.Add(a));
        Follower = new LessonFollower(Host.Scene, Tap, at => new InputInjector(Host).Tap(at));
        Assert.True(Host.StepUntil(() => Signals.Contains(GameActions.AllModulesInitialized), 600), "the scene did not start");
        Assert.Equal("Level" + level, TasksModule.instance!.loadedLevel!.Name);
    }

    public T Lesson<T>() where T : TutorialBase => Host.Scene.FindFirst<T>() ?? throw new Xunit.Sdk.XunitException(typeof(T).Name + " is not in the scene");

    /// <summary>One frame of a player who follows the lesson and presses Play and Start on the screens.</summary>
    public void PlayerFrame()
    {
        // A player looks at the menu a moment before pressing Play.
        if (!Follower.Think() && !Signals.Contains(GameActions.GameStarted) && ++framesOnTheMenu > FramesBeforePlay) AutoplayScreens.PressPlay(Host.Scene);
        Host.Step();
    }

    private const int FramesBeforePlay = 30;
    private int framesOnTheMenu;

    /// <summary>Plays as <see cref="PlayerFrame"/> until <paramref name="done"/>, at most <paramref name="frames"/> frames.</summary>
    public bool PlayUntil(Func<bool> done, int frames = 30 * 120)
    {
        for (var i = 0; i < frames && !done(); i++) PlayerFrame();
        return done();
    }

    /// <summary>The lesson has left nothing behind: no gate, no pause of the level, no short processes, no hint or finger.</summary>
    public void AssertNothingHeld()
    {
        Assert.False(TutorialHolds.FlowHeld, "the level flow is still paused");
        Assert.False(TutorialHolds.TimerHeld, "the level timer is still paused");
        Assert.False(TutorialHolds.ProcessesHeld, "the processes are still forced short");
        Assert.True(Permissions.IsActionAllowed(TutorialBase.DropAction, new DataBox()), "drops are still refused");
        foreach (var item in Lumora.Game.Characters.Items.ItemsManager.Instance.All())
            Assert.True(Permissions.IsActionAllowed(TutorialBase.ClickAction, new DataBox("Object", item)), "a tap on " + item.Name + " is still refused");
        foreach (var action in new[] { "StartGame", "ClosePanel" })
            Assert.True(Permissions.IsActionAllowed(action, new DataBox()), action + " is still refused");
        for (var booster = 0; booster < 5; booster++)
            Assert.True(Permissions.IsActionAllowed("UseBooster", new DataBox("BoosterIndex", booster)), "booster " + booster + " is still refused");
        var overlay = Host.Scene.FindFirst<TutorialManager>()!;
        Assert.False(overlay.IsHintShown, "a hint is still shown");
        Assert.False(overlay.IsFingerShown(), "the finger is still shown");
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
