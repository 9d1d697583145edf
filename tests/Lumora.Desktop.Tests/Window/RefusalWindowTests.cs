using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.Timing;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The game's own scene at 1280 × 720, played by clicks: with both hands full the mother shrugs off
/// a take she cannot make, and a tap that finds the queue full shakes the step markers, both plainly
/// enough to see without sound.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class RefusalWindowTests : IDisposable
{
    private const float FrameTime = 1f / 30f;
    private const int WindowWidth = 1280, WindowHeight = 720;

    private readonly FrameFolder folder = new();
    private readonly Random previousPlaceRandom = PointOfInterest.RandomSource;
    private readonly Random previousIdleRandom = Character.RandomSource;

    public RefusalWindowTests()
    {
        PointOfInterest.RandomSource = new Random(5);
        Character.RandomSource = new Random(5);
        ResetProcessState();
    }

    public void Dispose()
    {
        ResetProcessState();
        PointOfInterest.RandomSource = previousPlaceRandom;
        Character.RandomSource = previousIdleRandom;
        folder.Dispose();
    }

    private static void ResetProcessState()
    {
        LevelController.Instance.Reset();
        EventDelegate.Clear();
        Permissions.Clear();
        GameState.restart = false;
    }

    [SkippableFact]
    public void WithBothHandsFullARefusedTakeIsShruggedOffAndAFullQueueShakesTheMarkers()
    {
        TestDisplay.Require();
        var clock = new ManualClock();
        var options = new DesktopOptions { DataDirectory = folder["data"], WindowWidth = WindowWidth, WindowHeight = WindowHeight, Clock = clock };
        var window = GameWindow.Open(options, out var error);
        Assert.True(window is not null, error);
        void Step(string? screenshot = null)
        {
            clock.Advance(FrameTime);
            window.Step(screenshot);
        }
        bool StepUntil(Func<bool> done, int frames)
        {
            for (var i = 0; i < frames && !done(); i++) Step();
            return done();
        }

        const int ShakeFrames = 12, ShrugFrames = 30;
        WorldView view;
        RectF figure, bubble;
        using (window)
        {
            window.FeedsWindowInput = false;
            window.App.Scenes.LoadNow("Scenes/Main");
            var scene = window.App.Scene;
            var started = false;
            scene.FindFirst<Assembler>()!.dataBus.OnSignal(GameActions.GameStarted, (_, _) => started = true);
            Assert.True(StepUntil(() => started, 900), "play never started");
            var input = window.App.Input;
            void Click(Vector3 world)
            {
                var at = scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
                input.SetPointer(true, at);
                Step();
                input.SetPointer(false, at);
                Step();
            }

            var mother = Player.instance!;
            var toolbox = ItemsManager.Instance.Get("Toolbox")!.Transform.Position + new Vector3(0, 0.3f, 0);
            var baby = Assert.IsType<Baby>(CharactersManager.Instance.Get("Baby"));
            var queue = CommandBuffer.Instance!;
            Click(toolbox);
            Assert.True(StepUntil(() => mother.leftHand is Tools && queue.NumCommands() == 0, 900), "the mother never took the tools");
            Click(baby.Transform.Position + new Vector3(0, 0.3f, 0));
            Assert.True(StepUntil(() => mother.leftHand == baby.Item && queue.NumCommands() == 0, 900), "the mother never took the baby");
            Assert.True(mother.IsHandsFull);

            bool Shrugging() => mother.anim!.busy && mother.anim.currSettings == mother.quandryAnim;
            Click(toolbox);
            Assert.True(StepUntil(Shrugging, 900), "the mother never shrugged");
            Assert.True(mother.anim!.skeletonAnimation!.TryGetWorldBounds(out figure));
            Step(folder["shrug-start.png"]);
            for (var i = 0; i < ShrugFrames; i++) Step(folder[$"shrug{i}.png"]);
            Assert.True(StepUntil(() => !Shrugging() && queue.NumCommands() == 0, 300), "the shrug never ended");
            Assert.True(mother.IsHandsFull);

            // Five taps fill the queue (the first pair's walk is over at once); the sixth finds it full.
            for (var i = 0; i < 5; i++) Click(toolbox);
            Assert.True(queue.NumCommands() >= 8, queue.NumCommands() + " commands queued");
            var steps = scene.FindFirst<ImplementCommandsStepsUI>()!;
            Assert.NotEmpty(steps.activeUIs);
            var badge = steps.activeUIs[0].Children.First(c => c.Name == "Badge").GetComponent<SpriteRenderer>()!;
            Assert.True(badge.TryGetWorldBounds(out bubble));
            Step(folder["marker-rest.png"]);
            Click(toolbox);
            for (var i = 0; i < ShakeFrames; i++) Step(folder[$"marker-shake{i}.png"]);
            view = GameWindow.CameraView(window.App);
        }

        var mapping = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(WindowWidth, WindowHeight));
        Vector2 ToWindow(Vector2 world) => mapping.ScreenToWindow(view.WorldToScreen(world));

        // At its height the shrug changes much of her figure, even with both arms holding what she carries.
        var start = TextureLoader.LoadFile(folder["shrug-start.png"]);
        var low = ToWindow(new Vector2(figure.X, figure.Y + figure.Height));
        var high = ToWindow(new Vector2(figure.X + figure.Width, figure.Y));
        var total = ((int)high.X - (int)low.X + 1) * ((int)high.Y - (int)low.Y + 1);
        var changed = Enumerable.Range(0, ShrugFrames).Max(i =>
        {
            var frame = TextureLoader.LoadFile(folder[$"shrug{i}.png"]);
            var n = 0;
            for (var x = (int)low.X; x <= (int)high.X; x++)
                for (var y = (int)low.Y; y <= (int)high.Y; y++)
                    if (!Near(start.GetPixel(x, y), frame.GetPixel(x, y))) n++;
            return n;
        });
        Assert.True(changed >= total / 4, $"the shrug changes at most {changed} of the {total} pixels of her figure");

        // The bubble's cream along its middle: where it starts on the left, at rest and shaken.
        int LeftEdge(Texture frame)
        {
            var from = ToWindow(new Vector2(bubble.X - bubble.Width, bubble.Center.Y));
            var to = ToWindow(new Vector2(bubble.X + bubble.Width * 2, bubble.Center.Y));
            for (var x = (int)from.X; x <= (int)to.X; x++)
                if (Near(MarkerCream, frame.GetPixel(x, (int)from.Y))) return x;
            return int.MinValue;
        }
        var rest = LeftEdge(TextureLoader.LoadFile(folder["marker-rest.png"]));
        Assert.NotEqual(int.MinValue, rest);
        var shifts = Enumerable.Range(0, ShakeFrames).Select(i => LeftEdge(TextureLoader.LoadFile(folder[$"marker-shake{i}.png"])) - rest).ToArray();
        Assert.True(shifts.Min() <= -10 && shifts.Max() >= 10, "the markers shake by " + string.Join(", ", shifts) + " pixels");
        Assert.Equal(0, shifts[^1]);
    }

    private static readonly Color MarkerCream = Color.FromBytes(0xFF, 0xF4, 0xDE);
}
