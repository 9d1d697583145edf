/*
 * Checks how menu panels and the menu manager work together: naming, hiding, registration, delayed
 * showing and going back. A new host with settings kept in memory is built for every test, and an
 * empty scene is loaded before the test body runs. Panels are ProbeMenu components that write to a
 * static journal, while events raised by panel and manager are collected in local lists. Showing a
 * menu takes effect only in a later frame, so those tests must step the host before they look at
 * the result.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Menus;

namespace Lumora.Game.Tests.Core.Menus;

public sealed class MenuTests : IDisposable
{
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = new MemoryStoredSettings() });

    public MenuTests()
    {
        // The journal is static and outlives each test instance, so entries left by an earlier
        // test have to go first.
        ProbeMenu.Journal.Clear();
        host.App.Scenes.LoadObjects("Menus", Array.Empty<SceneObject>());
    }

    public void Dispose() => host.Dispose();

    private ProbeMenu Panel(string name) => host.Scene.CreateObject(name).AddComponent<ProbeMenu>();

    [Fact]
    public void APanelWithoutANameIsNamedAfterItsInstanceNumberOnce()
    {
        var panel = Panel("Shop");
        var name = panel.GetName();

        Assert.Equal("menu" + panel.InstanceId, name);
        Assert.Equal(name, panel.GetName());
        Assert.Equal(name, panel.menuName);
    }

    [Fact]
    public void HidingAPanelReportsItsResultAndTellsTheMenuManager()
    {
        var panel = Panel("Winner");
        var result = new DataBox("Reward", 30);
        panel.SetResult(result);
        IDataProvider? heard = null;
        var managed = new List<IMenu>();
        panel.onHided += d => heard = d;
        // Instance() makes the manager when there is none, so the handler is attached before Hide
        // and hears the panel go.
        MenuManager.Instance().onHideMenu += managed.Add;

        panel.Hide();

        Assert.Same(result, heard);
        Assert.Equal(new IMenu[] { panel }, managed);
        Assert.Same(MenuManager.instance, host.Scene.FindFirst<MenuManager>());
    }

    [Fact]
    public void QuittingRaisesNoHideForThePanelsTornDown()
    {
        var panel = Panel("Hud");
        var hides = 0;
        panel.onHided += _ => hides++;

        host.App.Shutdown();

        Assert.True(panel.IsDestroyed);
        // The panel is destroyed by the shutdown, yet its hide event stays silent; a scene load,
        // tested below, does raise it.
        Assert.Equal(0, hides);
    }

    [Fact]
    public void AManagerMadeWhileTheSceneIsTornDownGoesWithIt()
    {
        var panel = Panel("Map");
        var hides = 0;
        panel.onHided += _ => hides++;
        // Reads the instance field rather than calling Instance(), which would create the manager
        // and spoil the check that none exists before the load.
        Assert.False(MenuManager.instance.IsAlive());

        host.App.Scenes.LoadObjects("Next", Array.Empty<SceneObject>());

        Assert.Equal(1, hides);
        // Tearing down the panel raised its hide once; a manager created on the way must not be
        // left behind in the new scene.
        Assert.Null(host.Scene.FindFirst<MenuManager>());
        Assert.Empty(host.Scene.Roots);
        Assert.False(MenuManager.instance.IsAlive());
    }

    [Fact]
    public void TheManagerMakesItsOwnOverlayCanvas()
    {
        var manager = MenuManager.Instance();

        var canvas = manager.canvas!;
        Assert.Equal("MenuCanvas", canvas.Name);
        Assert.Equal(CanvasRenderMode.ScreenSpaceOverlay, canvas.RenderMode);
        Assert.Equal(CanvasScaleMode.Shrink, canvas.ScaleMode);
        Assert.Equal(new System.Numerics.Vector2(1920, 1080), canvas.ReferenceResolution);
        Assert.NotNull(canvas.GetComponent<GraphicRaycaster>());
        Assert.Equal(MenuManager.UILayer, canvas.SceneObject.Layer);
        Assert.Same(manager, MenuManager.Instance());
    }

    [Fact]
    public void AShownMenuOpensOneFrameLaterAfterItsAnnouncements()
    {
        var manager = MenuManager.Instance();
        var panel = Panel("Start");
        Assert.True(manager.RegisterMenu("Start", panel));
        // The name is already taken, so the second panel is refused and ShowMenu("Start") below
        // still returns the first.
        Assert.False(manager.RegisterMenu("Start", Panel("Other")));
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Same(manager.canvas!.SceneObject, panel.SceneObject.Parent);
        var order = new List<string>();
        panel.onToBeShown += _ => order.Add("to be shown");
        manager.onShowMenu += _ => order.Add("manager");
        // Drops whatever registration wrote, so that only the showing is compared.
        ProbeMenu.Journal.Clear();

        Assert.Same(panel, manager.ShowMenu("Start"));
        Assert.Null(manager.ShowMenu("Nowhere"));
        // ShowMenu has already returned the panel, but its announcements wait for the next frame.
        Assert.Empty(order);
        host.Step();

        Assert.Equal(new[] { "to be shown", "manager" }, order);
        Assert.Equal(new[] { "Show Start" }, ProbeMenu.Journal);
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void BackNeedsTwoMenusOnTheStackAndTwoRegisteredToShowTheOneBelow()
    {
        using var log = new LogCapture();
        var manager = MenuManager.Instance();
        var panel = Panel("Journal");
        manager.RegisterMenu("Journal", panel);
        manager.ShowMenu("Journal");
        host.Step();

        // With one entry on the stack Back only logs "Back 1" and leaves the panel visible.
        manager.Back();
        Assert.True(panel.SceneObject.ActiveSelf);

        // Showing the same menu again adds a second stack entry while only one menu is registered.
        // Back now hides the panel, but with one registered menu it does not show the entry below,
        // and the stack still counts 2.
        manager.ShowMenu("Journal");
        host.Step();
        manager.Back();

        Assert.Equal(new[] { "Back 1", "Back 2" }, log.Messages(LogLevel.Log));
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(2, manager.MenuStack.Count);
    }
}
