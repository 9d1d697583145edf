using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Menus;

namespace Lumora.Game.Presentation.Cameras;

/// <summary>
/// Makes every open panel block the camera's touch control: once the camera controller exists and
/// the menu loader is ready, each loaded panel adds itself as a blocker when it is about to be
/// shown and removes itself when it is about to be hidden. The subscriptions end when this
/// component is destroyed. Without a menu loader set, the first one the scene comes to hold is used.
/// </summary>
public sealed class BlockCameraMovement : Component
{
    public CameraController? cam;

    /// <summary>The menu loader whose panels block.</summary>
    public ViewModule? view;

    private readonly List<(IMenu Menu, Action<IDataProvider?> Shown, Action<IDataProvider?> Hidden)> subscriptions = new();

    protected override void Start() => StartRoutine(Subscribe());

    protected override void OnDestroy()
    {
        foreach (var (menu, shown, hidden) in subscriptions)
        {
            menu.onToBeShown -= shown;
            menu.onToBeHided -= hidden;
        }
        subscriptions.Clear();
    }

    private IEnumerator<object?> Subscribe()
    {
        CustomDebug.Log("--------------------> Here");
        while (!cam.IsAlive())
        {
            cam = CameraController.instance;
            yield return null;
        }
        // The menu loader is made by the assembler after the scene has started, so it is looked
        // for until it exists.
        while (!view.IsAlive())
        {
            view = Scene?.FindFirst<ViewModule>();
            if (view.IsAlive()) break;
            yield return null;
        }
        while (view.IsAlive() && !view.Ready) yield return null;
        if (!view.IsAlive()) yield break;
        foreach (var menu in view.menus)
        {
            if (!menu.IsAlive()) continue;
            var panel = menu;
            Action<IDataProvider?> shown = _ => Block(panel, true);
            Action<IDataProvider?> hidden = _ => Block(panel, false);
            panel.onToBeShown += shown;
            panel.onToBeHided += hidden;
            subscriptions.Add((panel, shown, hidden));
        }
    }

    private void Block(IMenu panel, bool block)
    {
        if (!cam.IsAlive()) cam = CameraController.instance;
        if (!cam.IsAlive()) return;
        if (block) cam.AddBlocker(panel);
        else cam.RemoveBlocker(panel);
    }
}
