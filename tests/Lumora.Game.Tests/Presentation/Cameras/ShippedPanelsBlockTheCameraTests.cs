/*
 * Plays the shipped scene with a simulated mouse to check that the open journal stops the house
 * from panning. PanAcross makes a right-button drag and measures the camera's travel; the test
 * calls it before opening the journal, while it is open and after it is closed. Buttons are found
 * by name in the live scene and tapped at the centre of their screen rectangle, so the real click
 * path is used.
 */
using System.Numerics;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Cameras;
using Lumora.Game.Tests.Economy.Workshop;

namespace Lumora.Game.Tests.Presentation.Cameras;

/// <summary>In the shipped scene's main menu, the house pans under the right button except while a panel is open.</summary>
public sealed class ShippedPanelsBlockTheCameraTests : IDisposable
{
    private readonly WorkshopFixture game = new();
    private readonly InputInjector mouse;

    public ShippedPanelsBlockTheCameraTests() => mouse = new InputInjector(game.Host);

    public void Dispose() => game.Dispose();

    private CameraController Camera => game.Host.Scene.FindFirst<CameraController>()!;

    private static RectF ScreenRect(SceneObject o)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        // Corners 0 and 2 lie diagonally opposite, as the smallest and largest point, so these two
        // are enough for the rectangle.
        RectTransform.Of(o).GetWorldCorners(corners);
        return RectF.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    // A right-button drag across empty house, as a player pans (each way once, so no border stops it); answers how far the camera moved.
    private float PanAcross(float direction)
    {
        // The wait lets an earlier glide or panel change finish, so it is not measured as part of
        // this drag. The wait after the release takes in this drag's own glide.
        game.Host.StepSeconds(1);
        var before = Camera.Transform.Position.X;
        var from = new Vector2(game.Host.App.ScreenWidth * 0.5f, game.Host.App.ScreenHeight * 0.45f);
        mouse.MoveTo(from);
        mouse.PressMouseButton(1);
        for (var i = 1; i <= 10; i++) mouse.MoveTo(from + new Vector2(25 * i * direction, 0));
        mouse.ReleaseMouseButton(1);
        game.Host.StepSeconds(1);
        return MathF.Abs(Camera.Transform.Position.X - before);
    }

    [Fact]
    public void TheOpenJournalHoldsTheHouseStillAndClosingItLetsThePanBack()
    {
        // This first pan is the control: without it, a house that never moves would pass the
        // blocked check below.
        Assert.True(PanAcross(-1) > 0.5f, "the house did not pan in the main menu");

        var buttons = new List<Button>();
        game.Host.Scene.FindAll(buttons);
        // The name alone is not enough, since inactive objects may share it and a tap could not
        // reach them.
        var journalButton = buttons.First(b => b.SceneObject.Name == "Journal" && b.SceneObject.ActiveInHierarchy);
        mouse.Tap(ScreenRect(journalButton.SceneObject).Center);
        Assert.True(game.Journal.IsOpen, "the journal button did not open the journal");
        Assert.Contains(game.Journal, Camera.Blockers);
        Assert.Equal(0f, PanAcross(1), 3);

        var close = game.Journal.SceneObject.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "Close" && b.SceneObject.ActiveInHierarchy);
        mouse.Tap(ScreenRect(close.SceneObject).Center);
        game.Host.StepSeconds(1);
        Assert.False(game.Journal.IsOpen);
        Assert.DoesNotContain(game.Journal, Camera.Blockers);
        // The blocked drag left the camera where the first pan had put it, so dragging the
        // opposite way has room to move.
        Assert.True(PanAcross(1) > 0.5f, "the house stayed blocked after the journal closed");
    }
}
