using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.Timing;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Testing.Story;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The game's own scene in a 1280 × 720 window, stepped at 30 frames a second on a manual clock
/// with the same strolls every run, until play has started; clicks are given as the window's mouse
/// gives them (the press in one frame, the release in the next). Disposing closes the window and
/// puts back what the game keeps for the whole process. A test that serves its own level or starts
/// play itself does so in <c>beforePlay</c>, before the first frame, and may wait for play itself;
/// <c>developmentBuild</c> opens it as a development run (<c>--dev</c>). The levels' scripted
/// tutorials are taken out unless <c>levelTutorials</c> asks for them, and the story (intros, level
/// dialogues, the mother's name) counts as seen (<see cref="WatchedStory"/>) unless <c>story</c> asks for it.
/// </summary>
internal sealed class FirstLevelSession : IDisposable
{
    public const int WindowWidth = 1280, WindowHeight = 720;
    private const float FrameTime = 1f / 30f;

    private readonly ManualClock clock = new();
    private readonly Random previousPlaceRandom = PointOfInterest.RandomSource;
    private readonly Random previousIdleRandom = Character.RandomSource;

    public FirstLevelSession(FrameFolder folder, int seed = 5, Action<FirstLevelSession>? beforePlay = null, bool untilPlay = true, bool developmentBuild = false, TimeProvider? wallClock = null, bool levelTutorials = false, bool story = false)
    {
        PointOfInterest.RandomSource = new Random(seed);
        Character.RandomSource = new Random(seed);
        WindowFixtures.ResetGameProcessState();
        var options = new DesktopOptions { DataDirectory = folder["data"], WindowWidth = WindowWidth, WindowHeight = WindowHeight, Clock = clock, DevelopmentBuild = developmentBuild, WallClock = wallClock };
        var window = GameWindow.Open(options, out var error);
        Assert.True(window is not null, error);
        Window = window;
        window.FeedsWindowInput = false;
        if (!story) WatchedStory.Seen(window.App.Settings);
        window.App.Scenes.LoadNow("Scenes/Main");
        if (!levelTutorials) LevelTutorials.Drop(window.App);
        Assembler.dataBus.OnSignal(GameActions.GameStarted, (_, _) => PlayStarted = true);
        beforePlay?.Invoke(this);
        if (untilPlay) Assert.True(StepUntil(() => PlayStarted, 900), "play never started");
    }

    public GameWindow Window { get; }

    public bool PlayStarted { get; private set; }

    public Assembler Assembler => Scene.FindFirst<Assembler>()!;

    public Scene Scene => Window.App.Scene;

    /// <summary>Maps the frames' window pixels back to the application's screen.</summary>
    public static ScreenMapping Mapping { get; } = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(WindowWidth, WindowHeight));

    public void Step(string? screenshot = null)
    {
        clock.Advance(FrameTime);
        Window.Step(screenshot);
    }

    public bool StepUntil(Func<bool> done, int frames)
    {
        for (var i = 0; i < frames && !done(); i++) Step();
        return done();
    }

    /// <summary>A click on a world point: pressed in one frame, released in the next.</summary>
    public void Click(Vector3 world) => ClickScreen(Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y)));

    /// <summary>A click on a screen point: pressed in one frame, released in the next.</summary>
    public void ClickScreen(Vector2 at)
    {
        var input = Window.App.Input;
        input.SetPointer(true, at);
        Step();
        input.SetPointer(false, at);
        Step();
    }

    public void Dispose()
    {
        Window.Dispose();
        WindowFixtures.ResetGameProcessState();
        PointOfInterest.RandomSource = previousPlaceRandom;
        Character.RandomSource = previousIdleRandom;
    }
}
