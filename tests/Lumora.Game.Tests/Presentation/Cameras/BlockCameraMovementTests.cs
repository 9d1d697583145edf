/*
 * Checks that BlockCameraMovement turns the menus' show and hide events into camera blockers, from
 * the moment the ViewModule is ready until the blocker object is destroyed.
 */
using Lumora.Game.Core.Menus;
using Lumora.Game.Presentation.Cameras;

namespace Lumora.Game.Tests.Presentation.Cameras;

public class BlockCameraMovementTests
{
    [Fact]
    public void EveryLoadedPanelBlocksTheCameraWhileItIsOpen()
    {
        using var f = new CameraFixture();
        var view = f.Scene.CreateObject("ViewModule").AddComponent<ViewModule>();
        var shop = f.Scene.CreateObject("Shop").AddComponent<IMenu>();
        var pause = f.Scene.CreateObject("Pause").AddComponent<IMenu>();
        view.menus = new List<IMenu> { shop, pause };
        var blocker = f.Scene.CreateObject("Blocker").AddComponent<BlockCameraMovement>();
        blocker.view = view;
        f.Step(3);

        // Not subscribed until the menu loader is ready.
        shop.OnToBeShown();
        Assert.True(f.Controller.enableDrag);

        view.Reset();
        f.Step(2);
        shop.OnToBeShown();
        pause.OnToBeShown();
        // Two panels are open, so closing the shop must not free the camera while pause still
        // blocks it; a plain on/off flag would fail at the next check.
        Assert.False(f.Controller.enableDrag);
        shop.OnToBeHided();
        Assert.False(f.Controller.enableDrag);
        pause.OnToBeHided();
        Assert.True(f.Controller.enableDrag);

        f.Scene.Destroy(blocker.SceneObject);
        f.Step();
        // Destroying the blocker must drop its subscription, or this event would block the camera
        // again.
        shop.OnToBeShown();
        Assert.True(f.Controller.enableDrag);
    }
}
