using System.Numerics;
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Processes;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Levels.Screens;
using Lumora.Game.Tutorials;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>
/// The shipped game headless on a save that has reached level <c>N</c>: the player presses Play
/// (and Start) and follows the lesson's hints and fingers with real taps, as a player would.
/// </summary>
internal sealed class LessonFixture : IDisposable
{
    public readonly RoadInFixture Game;
    public readonly TutorialGuide Guide;

    public LessonFixture(int level, Action<IStoredSettings>? before = null)
    {
        TutorialHolds.Clear();
        ProcessUpdater.SetProcessesTime(-1f);
        Game = new RoadInFixture(settings =>
        {
            settings.SetInt("CurrentLevel_1", level - 1);
            before?.Invoke(settings);
        }, levelTutorials: true);
        // Level 10 teaches a book lesson too; these tests follow the four lessons of levels 10 to 13 alone.
        LevelTutorials.DropAllBut(Game.Host.App, typeof(Tutorial10), typeof(Tutorial3), typeof(Tutorial12), typeof(Tutorial13));
        LevelTutorials.DropRepeatHints(Game.Host.App);
        Guide = new TutorialGuide(screen => new InputInjector(Game.Host).Tap(screen));
        Assert.True(Game.Host.StepUntil(() => Game.Count(GameActions.AllModulesInitialized) > 0, 600), "the scene did not start");
        Assert.Equal("Level" + level, TasksModule.instance!.loadedLevel!.Name);
    }

    public IStoredSettings Stored => Game.Host.App.Settings;

    public T Lesson<T>() where T : TutorialBase => Game.Find<T>();

    public TutorialManager Overlay => Game.Find<TutorialManager>();

    /// <summary>Presses Play and Start and follows the hints, frame by frame, until <paramref name="done"/>; false when it never came.</summary>
    public bool PlayUntil(Func<bool> done, int frames = 3000) => Game.Host.StepUntil(() =>
    {
        if (done()) return true;
        if (!Guide.Think(Game.Host.Scene)) AutoplayScreens.PressPlay(Game.Host.Scene);
        return done();
    }, frames);

    /// <summary>The soft reset after a level, stepped until the modules are up again.</summary>
    public void SoftReset()
    {
        var before = Game.Count(GameActions.AllModulesInitialized);
        Game.Bus.Signal(GameActions.Finish);
        Assert.True(Game.Host.StepUntil(() => Game.Count(GameActions.AllModulesInitialized) > before, 900), "the soft reset did not come back");
    }

    public string Journal => string.Join("; ", Guide.Journal);

    /// <summary>No gate, hold, hint, finger or short process of a lesson is left.</summary>
    public void AssertNothingLeft(string when)
    {
        var anything = new DataBox("Object", null);
        Assert.True(Permissions.IsActionAllowed(TutorialBase.ClickAction, new DataBox("Object", Lumora.Game.Characters.CharactersManager.Instance.Get("Mother"))), "a click gate is left " + when);
        Assert.True(Permissions.IsActionAllowed(TutorialBase.DropAction, anything), "a drop gate is left " + when);
        Assert.True(Permissions.IsActionAllowed("StartGame", new DataBox()), "a start gate is left " + when);
        Assert.True(Permissions.IsActionAllowed("ClosePanel", new DataBox("Panel", "StartGame")), "a close gate is left " + when);
        Assert.False(TutorialHolds.FlowHeld || TutorialHolds.TimerHeld || TutorialHolds.ProcessesHeld, "a lesson still holds the level " + when);
        Assert.False(TasksModule.instance!.paused, "the level flow is paused " + when);
        Assert.False(LevelController.Instance.levelTimer.paused, "the level timer is paused " + when);
        Assert.Equal(-1f, ProcessUpdater.forceTime);
        Assert.False(Overlay.IsHintShown, "a hint is left " + when);
        Assert.False(Overlay.IsFingerShown(), "a finger is left " + when);
    }

    /// <summary>The level plays on: its clock runs and a need of its own schedule starts.</summary>
    public void AssertPlayable()
    {
        var clock = LevelController.Instance.CurrentTime();
        Assert.True(Game.Host.StepUntil(() => LevelController.Instance.CurrentTime() > clock + 1f, 120), "the level's clock does not run");
        Assert.True(Game.Host.StepUntil(() => TasksModule.instance!.PlacedNeeds.Any(n => n.IsAlive() && n.started), 30 * 60), "no need of the level started");
    }

    public void Dispose() => Game.Dispose();
}
