/*
 * Plays two refusals in one session and then measures them in the saved frames. The first half
 * fills the mother's hands with the tools and the baby, and clicks the toolbox again to get the
 * shrug. The second half overfills the command queue and clicks once more to get the shake. World
 * bounds and the camera view are captured while the session lives, because the pixel checks after
 * it need them to find the figure and the bubble in the images.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;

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
    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void WithBothHandsFullARefusedTakeIsShruggedOffAndAFullQueueShakesTheMarkers()
    {
        TestDisplay.Require();
        // Both counts serve twice, for the frames saved during play and for the files read back
        // afterwards, so the two loops cannot drift apart.
        const int ShakeFrames = 12, ShrugFrames = 30;
        WorldView view;
        RectF figure, bubble;
        using (var session = new FirstLevelSession(folder))
        {
            var scene = session.Scene;
            var mother = Player.instance!;
            var toolbox = ItemsManager.Instance.Get("Toolbox")!.Transform.Position + new Vector3(0, 0.3f, 0);
            var baby = Assert.IsType<Baby>(CharactersManager.Instance.Get("Baby"));
            var queue = CommandBuffer.Instance!;
            session.Click(toolbox);
            // Waiting for an empty queue as well as the item means the next click starts from an
            // idle mother, not in the middle of her commands.
            Assert.True(session.StepUntil(() => mother.leftHand is Tools && queue.NumCommands() == 0, 900), "the mother never took the tools");
            session.Click(baby.Transform.Position + new Vector3(0, 0.3f, 0));
            Assert.True(session.StepUntil(() => mother.leftHand == baby.Item && queue.NumCommands() == 0, 900), "the mother never took the baby");
            Assert.True(mother.IsHandsFull);

            // Busy alone would also match other animations, so the current settings must be the
            // shrug's own.
            bool Shrugging() => mother.anim!.busy && mother.anim.currSettings == mother.quandryAnim;
            session.Click(toolbox);
            Assert.True(session.StepUntil(Shrugging, 900), "the mother never shrugged");
            // Taken as the shrug begins, together with the reference frame. The later frames are
            // compared inside this fixed box.
            Assert.True(mother.anim!.skeletonAnimation!.TryGetWorldBounds(out figure));
            session.Step(folder["shrug-start.png"]);
            for (var i = 0; i < ShrugFrames; i++) session.Step(folder[$"shrug{i}.png"]);
            Assert.True(session.StepUntil(() => !Shrugging() && queue.NumCommands() == 0, 300), "the shrug never ended");
            // The refused take must leave her still holding both things.
            Assert.True(mother.IsHandsFull);

            // Five taps fill the queue (the first pair's walk is over at once); the sixth finds it full.
            for (var i = 0; i < 5; i++) session.Click(toolbox);
            // At least 8 commands must be waiting before the sixth tap, or that tap could be
            // accepted and nothing would shake.
            Assert.True(queue.NumCommands() >= 8, queue.NumCommands() + " commands queued");
            var steps = scene.FindFirst<ImplementCommandsStepsUI>()!;
            Assert.NotEmpty(steps.activeUIs);
            var badge = steps.activeUIs[0].Children.First(c => c.Name == "Badge").GetComponent<SpriteRenderer>()!;
            Assert.True(badge.TryGetWorldBounds(out bubble));
            // The resting frame has to be saved before the extra click, since the shifts are
            // measured from it.
            session.Step(folder["marker-rest.png"]);
            session.Click(toolbox);
            for (var i = 0; i < ShakeFrames; i++) session.Step(folder[$"marker-shake{i}.png"]);
            view = GameWindow.CameraView(session.Window.App);
        }

        var mapping = FirstLevelSession.Mapping;
        Vector2 ToWindow(Vector2 world) => mapping.ScreenToWindow(view.WorldToScreen(world));

        // At its height the shrug changes much of her figure, even with both arms holding what she carries.
        var start = TextureLoader.LoadFile(folder["shrug-start.png"]);
        // World y grows upwards and window y downwards, so the figure's top edge gives the
        // smallest pixel row. The loops below run from low to high on both axes.
        var low = ToWindow(new Vector2(figure.X, figure.Y + figure.Height));
        var high = ToWindow(new Vector2(figure.X + figure.Width, figure.Y));
        var total = ((int)high.X - (int)low.X + 1) * ((int)high.Y - (int)low.Y + 1);
        // Takes the frame that differs most from the start, as the movement passes through small
        // changes on its way to its height.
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
            // The scan covers three bubble widths, from one width left of the resting bubble to
            // one width right of it, so a shifted bubble is still found.
            var from = ToWindow(new Vector2(bubble.X - bubble.Width, bubble.Center.Y));
            var to = ToWindow(new Vector2(bubble.X + bubble.Width * 2, bubble.Center.Y));
            for (var x = (int)from.X; x <= (int)to.X; x++)
                if (Near(MarkerCream, frame.GetPixel(x, (int)from.Y))) return x;
            return int.MinValue;
        }
        var rest = LeftEdge(TextureLoader.LoadFile(folder["marker-rest.png"]));
        // Without cream in the resting frame there is no edge to measure from.
        Assert.NotEqual(int.MinValue, rest);
        var shifts = Enumerable.Range(0, ShakeFrames).Select(i => LeftEdge(TextureLoader.LoadFile(folder[$"marker-shake{i}.png"])) - rest).ToArray();
        // The bubble must swing both ways: shifts such as -12 and 11 pass, while 0 to 20 fails for
        // never going left.
        Assert.True(shifts.Min() <= -10 && shifts.Max() >= 10, "the markers shake by " + string.Join(", ", shifts) + " pixels");
        // The last of the 12 frames must be exactly back at rest.
        Assert.Equal(0, shifts[^1]);
    }

    private static readonly Color MarkerCream = Color.FromBytes(0xFF, 0xF4, 0xDE);
}
