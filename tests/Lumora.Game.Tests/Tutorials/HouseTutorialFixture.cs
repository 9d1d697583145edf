using Lumora.Game.Testing.Story;
using Lumora.Game.Testing.Tutorials;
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
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Tests.Tutorials;

/// <summary>
/// The shipped scene, headless, playing a shipped level of house 1 that has no tutorial of its
/// own, with a data-driven tutorial added once the level runs. Taps are real: screen taps through
/// the input, as the player gives them.
/// </summary>
internal sealed class HouseTutorialFixture : IDisposable
{
    /// <summary>A level of house 1 without a tutorial, with a toy, the porridge and the pacifier among its needs.</summary>
    public const int Level = 6;

    private readonly LogCapture log = new();
    private readonly Random previousPlaceRandom = PointOfInterest.RandomSource;
    private readonly Random previousIdleRandom = Character.RandomSource;
    private readonly List<GameActions> signals = new();

    public HouseTutorialFixture()
    {
        AssemblerFixture.ResetProcessState();
        PointOfInterest.RandomSource = new Random(5);
        Character.RandomSource = new Random(5);
        ContentServices.Attach(Host.App, ContentRoot.FindInRepository()!);
        Host.App.Scenes.LoadNow("Scenes/Main");
        // The steps under test run alone, without the level's own lesson.
        LevelTutorials.Drop(Host.App);
        Bus = Host.Scene.FindFirst<Assembler>()!.dataBus;
        Bus.OnSignal(GameActions.GameStarted, (a, _) => signals.Add(a));
        var level = Content.Load<Level>(LevelController.LevelPath(1, Level - 1));
        AutoplayLevels.PlayNext(Bus, level);
        Assert.True(Host.StepUntil(() =>
        {
            AutoplayScreens.PressPlay(Host.Scene, Tap);
            return signals.Contains(GameActions.GameStarted);
        }, 600), "the level did not start");
        TasksModule.instance!.Random = new Random(5);
    }

    public HeadlessHost Host { get; } = new(new ApplicationOptions { Settings = WatchedStory.Seen(new MemoryStoredSettings()) });

    public IDataBus Bus { get; }

    public LogCapture Log => log;

    public ContentDatabase Content => ContentServices.Of(Host.App)!.Database;

    public TutorialManager Overlay => Host.Scene.FindFirst<TutorialManager>()!;

    /// <summary>A data-driven tutorial of <paramref name="records"/>, running from now on (the level's dialogues are long over).</summary>
    public TutorialSettings Tutorial(Action<TutorialSettings>? setUp, params TutorialSettings.Step[] records)
    {
        var tutorial = Host.Scene.CreateObject("HouseTutorial").AddComponent<TutorialSettings>();
        tutorial._waitForGameStart = false;
        tutorial.stepsSettings.AddRange(records);
        setUp?.Invoke(tutorial);
        return Run(tutorial);
    }

    public TutorialSettings Run(TutorialSettings tutorial)
    {
        tutorial.Implement(Bus, _ => { });
        Host.Step(3);
        tutorial.dialogsFinished = true;
        return tutorial;
    }

    /// <summary>A tap on the screen over the world point.</summary>
    public void Tap(Vector3 world)
    {
        var screen = Host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
        new InputInjector(Host).Tap(screen);
    }

    /// <summary>A tap over the middle of the object's collider (its position when it has none).</summary>
    public void Tap(SceneObject target)
    {
        var collider = target.GetComponent<Lumora.Engine.Physics.Collider2D>();
        var offset = collider is null ? Vector2.Zero : collider.Offset * new Vector2(target.Transform.LossyScale.X, target.Transform.LossyScale.Y);
        Tap(target.Transform.Position + new Vector3(offset, 0f));
    }

    /// <summary>
    /// Plays as a player who follows the finger: each new object the tutorial allows is tapped
    /// after <paramref name="look"/> frames. Steps until the tutorial ends or the frames run out;
    /// <paramref name="eachFrame"/> runs after every frame. The names of the objects led to, in order.
    /// </summary>
    public List<string> FollowTheFinger(TutorialSettings tutorial, int frames, int look, Action? eachFrame = null)
    {
        var led = new List<string>();
        IClickable? last = null;
        var since = 0;
        for (var frame = 0; frame < frames && !tutorial.tutorialFinished; frame++)
        {
            Host.Step();
            eachFrame?.Invoke();
            if (tutorial.allowedItem is not { } target || !tutorial.waiting) continue;
            if (!ReferenceEquals(target, last))
            {
                last = target;
                since = 0;
                led.Add(TutorialManager.DrawnObject(target).Name);
            }
            // A tap proxy is tapped where it is drawn, not on the object it answers for.
            if (++since == look) Tap(TutorialManager.DrawnObject(target));
        }
        return led;
    }

    public void Dispose()
    {
        Host.Dispose();
        log.Dispose();
        PointOfInterest.RandomSource = previousPlaceRandom;
        Character.RandomSource = previousIdleRandom;
        AssemblerFixture.ResetProcessState();
    }
}
