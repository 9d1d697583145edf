/*
 * Checks what highlights do to the camera, the canvas and the screen around them, and how
 * placements can be tuned live. Most cases build an OverlayFixture, point the overlay at a target
 * from the Button helper or at one of their own, and compare its state before, during and after
 * the highlight. Some effects end with the call and others only once the fade is over, so those
 * need Seconds before they are read. The last test uses no overlay: it loads shipped templates
 * through a headless host and looks for element ids.
 */
using System.Numerics;
using Lumora.Engine.Cameras;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Cameras;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Tests.Tutorials;

/// <summary>The shipped overlay's camera hold while highlighting, its tuning mode, the lift's blocker and layer, and the elements content must carry.</summary>
public sealed class TutorialManagerTuningTests
{
    /// <summary>
    /// Runs both ways into a highlight, the lifted UI element and the hole over a target, since
    /// each has to take hold of the camera.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHighlightHoldsTheCameraStillUntilItEnds(bool uiElement)
    {
        using var f = new OverlayFixture();
        var rig = f.Host.Scene.CreateObject("Camera");
        rig.AddComponent<Camera>();
        var camera = rig.AddComponent<CameraController>();
        f.Host.Step();
        Assert.True(camera.enableDrag);

        if (uiElement) f.Overlay.HighlightUI(Button(f), 0f);
        else f.Overlay.Highlight(rig.Transform, new Vector2(200f, 200f), Vector2.Zero, 0f);
        Assert.False(camera.enableDrag, "the camera can be dragged under a highlight");
        // The overlay enters itself as a blocker, so the hold can be told from those of others.
        Assert.Contains(f.Overlay, camera.Blockers);

        f.Overlay.Unhighlight();
        // No frame has passed since Unhighlight: the camera is freed by the call itself and does
        // not wait for the fade.
        Assert.True(camera.enableDrag, "the camera stays held after the highlight");
        f.Overlay.Highlight(rig.Transform, 200f);
        // HideFinger is a second way to end a highlight, and must free the camera just as
        // Unhighlight does.
        f.Overlay.HideFinger();
        Assert.True(camera.enableDrag, "hiding the finger leaves the camera held");
    }

    [Fact]
    public void TheTuningModePlacesFromTheLivePlacementsAndGoesBackToTheAskedOnesWhenSwitchedOff()
    {
        using var f = new OverlayFixture();
        var target = Button(f);
        f.Overlay.ShowFinger(target.SceneObject.Transform, new Vector3(10f, 20f, 0f));
        f.Overlay.ShowHint("Tap", new Vector2(100f, 50f), hideOnTap: false, sceneMode: true);
        f.Host.Step();
        var finger = f.Overlay.fingerUI!.AnchoredPosition;
        var hint = f.Overlay.hintPanel!.AnchoredPosition;
        // Outside the tuning mode hintPos mirrors the placement that was asked for, which gives
        // the tuning its starting value.
        Assert.Equal(new Vector2(100f, 50f), f.Overlay.hintPos);

        f.Overlay.debug = true;
        // Only X changes, so the expected shifts are plain differences: the finger goes from 10 to
        // 60, which is +50, and the hint from 100 to 0, which is -100.
        f.Overlay.fingerPos = new Vector3(60f, 20f, 0f);
        f.Overlay.hintPos = new Vector2(0f, 50f);
        f.Host.Step();
        Assert.Equal(finger.X + 50f, f.Overlay.fingerUI.AnchoredPosition.X, 2);
        Assert.Equal(hint.X - 100f, f.Overlay.hintPanel.AnchoredPosition.X, 2);

        f.Overlay.debug = false;
        f.Host.Step();
        Assert.Equal(finger, f.Overlay.fingerUI.AnchoredPosition);
        Assert.Equal(hint, f.Overlay.hintPanel.AnchoredPosition);
        // The edited value is overwritten too, so tuned numbers are lost once the mode is switched
        // off and a frame has passed.
        Assert.Equal(new Vector2(100f, 50f), f.Overlay.hintPos);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void TheLiftsBlockerStandsAt960From960TimesTheScreensAspectFromTheLowerLeftCorner(int width, int height)
    {
        using var f = new OverlayFixture(width, height);
        f.Overlay.HighlightUI(Button(f), 0f);
        var canvas = f.Overlay.myCanvas!.RectTransform.Rect.Size;
        // AnchoredPosition counts from the canvas centre; adding half the canvas turns it into a
        // distance from the lower left corner.
        var fromCorner = f.Overlay.leftBlock!.AnchoredPosition + canvas / 2f;
        Assert.Equal(960f, fromCorner.X, 2);
        // The aspect here is height over width: 1280 by 720 and 1920 by 1080 both give 540, and
        // 1024 by 768 gives 720.
        Assert.Equal(960f * height / width, fromCorner.Y, 2);
        Assert.True(f.Overlay.leftBlock.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnElementOfACameraDrawnPanelIsLiftedOnTheLessonsLayerAndTheOverlayJoinsItsSpaceUntilTheHighlightHasFaded()
    {
        using var f = new OverlayFixture();
        var eye = f.Host.Scene.CreateObject("UiCamera").AddComponent<Camera>();
        var panel = f.Host.Scene.CreateObject("Panel");
        panel.AddComponent<RectTransform>();
        var canvas = panel.AddComponent<Canvas>();
        // With a camera drawing this panel, the overlay has to switch to the same mode and camera
        // to share its space, and must give both up again later.
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = eye;
        var card = f.Host.Scene.CreateObject("Card");
        card.SetParent(panel);
        var rect = card.AddComponent<RectTransform>();
        f.Host.Step();

        f.Overlay.HighlightUI(rect, 1f);
        Assert.Equal(TutorialManager.TutorialSortingLayer, card.GetComponent<Canvas>()!.SortingLayerName);
        Assert.Equal(CanvasRenderMode.ScreenSpaceCamera, f.Overlay.myCanvas!.RenderMode);
        Assert.Same(eye, f.Overlay.myCanvas.WorldCamera);

        f.Overlay.Unhighlight();
        // The overlay returns to its own mode when the fade is done, so the second must pass
        // before the mode is read.
        f.Seconds(1f);
        Assert.Equal(CanvasRenderMode.ScreenSpaceOverlay, f.Overlay.myCanvas.RenderMode);
        Assert.Null(f.Overlay.myCanvas.WorldCamera);

        // A panel drawn over the screen leaves the layer and the overlay as they are.
        f.Overlay.HighlightUI(Button(f), 1f);
        Assert.Equal(CanvasRenderMode.ScreenSpaceOverlay, f.Overlay.myCanvas.RenderMode);
    }

    [Theory]
    [InlineData("Menus/StartGamePanel", "Booster1")]
    [InlineData("Hud/PlayerHands.prefab", "HandsUI")]
    [InlineData("Menus/MapPanel.prefab", "House2Card")]
    public void TheElementsTheLessonsAndHintsAskForAreInTheShippedScreens(string template, string id)
    {
        using var host = new HeadlessHost(new ApplicationOptions());
        var content = ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        // The scene load is opened before the first Load, and the template is then instantiated
        // into the host's scene.
        content.Database.BeginSceneLoad();
        var root = host.Scene.Instantiate(content.Database.Load<SceneObject>(template));
        // Inactive children are searched as well, because a panel may carry its elements on
        // objects that are switched off.
        Assert.Contains(root.GetComponentsInChildren<TutorialElement>(includeInactive: true), e => e.ID == id);
    }

    /// <summary>
    /// Makes a 100 by 100 target on a canvas left in its default render mode, for the cases where
    /// the overlay should keep its own. The step gives the new objects a frame before they are
    /// highlighted.
    /// </summary>
    private static RectTransform Button(OverlayFixture f)
    {
        var panel = f.Host.Scene.CreateObject("Menu");
        panel.AddComponent<RectTransform>();
        panel.AddComponent<Canvas>();
        var button = f.Host.Scene.CreateObject("Button");
        button.SetParent(panel);
        var rect = button.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(100f, 100f);
        f.Host.Step();
        return rect;
    }
}
