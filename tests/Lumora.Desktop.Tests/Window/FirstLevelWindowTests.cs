using System.Numerics;
using System.Text;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Widgets;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The game's own scene in the real window, played by mouse clicks: the mother fetches the tools
/// from the toolbox and then the baby from her high chair, and the frame shows what she carries
/// both in her arms and in the hands display.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class FirstLevelWindowTests : IDisposable
{
    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void ClicksSendTheMotherForTheToolsAndTheBabyAndTheFrameShowsWhatSheCarries()
    {
        TestDisplay.Require();
        using var log = new LogCapture();
        var shot = folder["first-level-carrying.png"];
        var markerShot = folder["first-level-step-marker.png"];

        WorldView view;
        RectF toolsInHand, babyInHand, toolsTile, babyTile, markerBubble;
        using (var session = new FirstLevelSession(folder))
        {
            var scene = session.Scene;
            var mother = Player.instance!;
            var toolbox = ItemsManager.Instance.Get("Toolbox")!;
            var baby = Assert.IsType<Baby>(CharactersManager.Instance.Get("Baby"));
            session.Click(toolbox.Transform.Position + new Vector3(0, 0.3f, 0));
            // On her way the toolbox shows its step marker.
            var steps = scene.FindFirst<ImplementCommandsStepsUI>()!;
            Assert.Equal(new[] { "1" }, steps.activeTexts.Select(t => t!.text));
            session.Step(markerShot);
            markerBubble = WorldBounds(steps.activeUIs[0], "Badge");
            Assert.True(session.StepUntil(() => mother.leftHand is Tools && CommandBuffer.Instance!.NumCommands() == 0, 900), "the mother never took the tools");
            Assert.True(MathF.Abs(toolbox.Transform.Position.X - mother.Transform.Position.X) < 0.3f, $"the mother took the tools from {mother.Transform.Position}, away from the toolbox");
            session.Click(baby.Transform.Position + new Vector3(0, 0.3f, 0));
            Assert.True(session.StepUntil(() => mother.leftHand == baby.Item && CommandBuffer.Instance!.NumCommands() == 0, 900), "the mother never took the baby");
            // The holding pose settles in.
            for (var i = 0; i < 15; i++) session.Step();
            session.Step(shot);

            // She carries the baby on her arm and has moved the tools to her other hand.
            Assert.Equal(Baby.State.OnHands, baby.state);
            Assert.IsType<Tools>(mother.rightHand);
            // She went to the high chair (from her spawn point at x = -2) to pick the baby up.
            var chair = ItemsManager.Instance.Get("BabyChair")!.Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(chair.X, chair.Y), new Vector2(mother.Transform.Position.X, mother.Transform.Position.Y)) < Player.HandOverDistance,
                $"the mother stands at {mother.Transform.Position}, away from the high chair at {chair}");

            Assert.Empty(log.Messages(LogLevel.Error));
            view = GameWindow.CameraView(session.Window.App);
            toolsInHand = WorldBounds(mother.SceneObject, "RightHandSlot");
            babyInHand = WorldBounds(mother.SceneObject, "LeftHandSlot");
            var display = scene.FindFirst<DisplayPlayerHands>()!;
            Assert.True(display.itemLeft!.Enabled && display.itemRight!.Enabled, "the hands display shows an empty hand");
            babyTile = ScreenRect(display.itemLeft);
            toolsTile = ScreenRect(display.itemRight);
        }

        var frame = TextureLoader.LoadFile(shot);
        var mapping = FirstLevelSession.Mapping;
        Color AtScreen(Vector2 screen)
        {
            var p = mapping.ScreenToWindow(screen);
            return frame.GetPixel((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        }
        // How many of a 9 × 9 grid of points over the rectangle show the colour.
        int Count(RectF rect, Func<Vector2, Vector2> toScreen, Color colour)
        {
            var n = 0;
            for (var i = 0; i < 9; i++)
                for (var j = 0; j < 9; j++)
                    if (Near(colour, AtScreen(toScreen(new Vector2(rect.X + rect.Width * (i + 0.5f) / 9, rect.Y + rect.Height * (j + 0.5f) / 9))))) n++;
            return n;
        }
        Vector2 World(Vector2 w) => view.WorldToScreen(w);
        Vector2 Screen(Vector2 s) => s;

        var faults = new StringBuilder();
        void Expect(string what, RectF rect, Func<Vector2, Vector2> toScreen, Color colour, int atLeast)
        {
            var n = Count(rect, toScreen, colour);
            if (n < atLeast) faults.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"{what}: {colour.ToHex()} at {n} of 81 points of {rect}");
        }
        Expect("the tools in her hand", toolsInHand, World, ToolboxRed, 10);
        Expect("the baby's romper on her arm", babyInHand, World, Romper, 6);
        Expect("the baby's face on her arm", babyInHand, World, Skin, 6);
        Expect("the tools in the hands display", toolsTile, Screen, ToolboxRed, 10);
        Expect("the baby in the hands display", babyTile, Screen, Skin, 15);
        Assert.True(faults.Length == 0, faults.ToString());

        // The step marker's cream bubble over the toolbox, its number in dark wood on it.
        frame = TextureLoader.LoadFile(markerShot);
        Expect("the step marker's bubble", markerBubble, World, MarkerCream, 15);
        Expect("the step marker's number", markerBubble, World, MarkerInk, 1);
        Assert.True(faults.Length == 0, faults.ToString());
    }

    private static readonly Color ToolboxRed = Color.FromBytes(0xC8, 0x58, 0x4A);
    private static readonly Color Romper = Color.FromBytes(0xF4, 0xF1, 0xEA);
    private static readonly Color MarkerCream = Color.FromBytes(0xFF, 0xF4, 0xDE);
    private static readonly Color MarkerInk = Color.FromBytes(0x7D, 0x4C, 0x30);

    private static RectF WorldBounds(SceneObject figure, string slot)
    {
        var holder = figure.Children.First(c => c.Name == slot);
        var renderer = (holder.GetComponent<SpriteRenderer>() ?? holder.Children[0].GetComponent<SpriteRenderer>())!;
        Assert.True(renderer.IsActiveAndEnabled, slot + " is hidden");
        Assert.True(renderer.TryGetWorldBounds(out var bounds), slot + " draws nothing");
        return bounds;
    }

    // Under an overlay canvas world positions are screen pixels.
    private static RectF ScreenRect(Image image)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.Of(image.SceneObject).GetWorldCorners(corners);
        return new RectF(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }
}
