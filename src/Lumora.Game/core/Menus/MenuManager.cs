using System.Collections;
using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Core.Menus;

/// <summary>
/// A stack of menus on an overlay canvas of its own, one per scene load, made on first use of
/// <see cref="Instance()"/>. In this game only its hide notification (<see cref="onHideMenu"/>) is
/// used. A manager made while its scene was being torn down (a panel hidden on the way out) goes
/// with that scene too, so the next scene load makes its own. Main thread only.
/// </summary>
public sealed class MenuManager : Component
{
    /// <summary>The layer of the UI.</summary>
    public const int UILayer = 5;

    /// <summary>The folder of the menu templates <see cref="ShowMenu"/> falls back to.</summary>
    public const string MenusFolder = "Menus/";

    /// <summary>The parent of the registered menus; made at creation when not set.</summary>
    public Canvas? canvas;

    private readonly Dictionary<string, IMenu> menus = new(StringComparer.Ordinal);
    private readonly List<IMenu> menuStack = new();
    private List<IMenu>? allMenus;
    private IMenu? prevMenu;
    private RoutineHandle delayedSetActive;
    private SceneManager? watchedScenes;

    /// <summary>Raised when the manager shows a menu.</summary>
    public event Action<IMenu>? onShowMenu;

    /// <summary>Raised when any panel's object is disabled.</summary>
    public event Action<IMenu>? onHideMenu;

    /// <summary>The manager of the current scene load, or null.</summary>
    public static MenuManager? instance { get; private set; }

    /// <summary>The menus opened with registration, top last.</summary>
    public IReadOnlyList<IMenu> MenuStack => menuStack;

    /// <summary>The registered menus by name.</summary>
    public IReadOnlyDictionary<string, IMenu> Menus => menus;

    /// <summary>The menu templates of the content folder "Menus", read when first needed.</summary>
    public IReadOnlyList<IMenu> AllMenus => allMenus ??= FindTemplates();

    /// <summary>The manager of the running application's scene, made when there is none.</summary>
    /// <exception cref="InvalidOperationException">No application is running.</exception>
    public static MenuManager Instance() =>
        Instance(Application.Current?.Scene) ?? throw new InvalidOperationException("No application is running.");

    /// <summary>The manager of <paramref name="scene"/>, made when there is none; null without a scene.</summary>
    public static MenuManager? Instance(Scene? scene)
    {
        if (scene is null) return null;
        if (instance.IsAlive() && instance.Scene == scene) return instance;
        return scene.CreateObject("MenuManager").AddComponent<MenuManager>();
    }

    /// <summary>Registers <paramref name="menu"/> under <paramref name="name"/>, moves it under the canvas and deactivates it; false when the name is taken.</summary>
    public bool RegisterMenu(string name, IMenu menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        if (name is null || menus.ContainsKey(name)) return false;
        menus[name] = menu;
        var target = menu.SceneObject;
        if (canvas.IsAlive()) target.SetParent(canvas.SceneObject);
        RectTransform.Of(target);
        target.Layer = UILayer;
        target.SetActive(false);
        return true;
    }

    /// <summary>
    /// Shows the menu registered as <paramref name="name"/> (or a copy of the template of that
    /// name, registered under it) one frame later; null, changing nothing, when there is neither.
    /// </summary>
    public IMenu? ShowMenu(string name, IDataProvider? data = null, bool firstInStack = false, bool disablePrev = false, bool register = true)
    {
        if (name is null) return null;
        if (!menus.TryGetValue(name, out var menu) || !menu.IsAlive())
        {
            IMenu? template = null;
            foreach (var candidate in AllMenus)
                if (candidate.IsAlive() && candidate.GetName() == name) { template = candidate; break; }
            if (template is null) return null;
            menu = Scene!.Instantiate(template, canvas.IsAlive() ? canvas.SceneObject : null);
            menus.Remove(name);
            RegisterMenu(menu.GetName(), menu);
        }
        if (firstInStack)
        {
            foreach (var stacked in menuStack)
                if (stacked.IsAlive()) stacked.SceneObject.SetActive(false);
            menuStack.Clear();
        }
        if (disablePrev && prevMenu.IsAlive())
        {
            prevMenu.OnToBeHided();
            prevMenu.SceneObject.SetActive(false);
        }
        if (register)
        {
            menuStack.Add(menu);
            prevMenu = menu;
        }
        StopRoutine(delayedSetActive);
        delayedSetActive = StartRoutine(DelayedSetActive(menu, data));
        return menu;
    }

    /// <summary>Deactivates the top menu and, when two or more menus are registered, shows the one below it.</summary>
    public void Back()
    {
        Log.Info("Back " + menuStack.Count);
        if (menuStack.Count < 2) return;
        var top = menuStack[^1];
        if (top.IsAlive()) top.SceneObject.SetActive(false);
        if (menus.Count < 2) return;
        menuStack.RemoveAt(menuStack.Count - 1);
        prevMenu = menuStack[^1];
        if (!prevMenu.IsAlive()) return;
        prevMenu.SceneObject.SetActive(true);
        prevMenu.Show(null);
    }

    /// <summary>Deactivates the registered menu of that name, if any.</summary>
    public void HideMenu(string name)
    {
        if (name is not null && menus.TryGetValue(name, out var menu) && menu.IsAlive()) menu.SceneObject.SetActive(false);
    }

    /// <summary>A panel's object was disabled: raises <see cref="onHideMenu"/>.</summary>
    public void MenuHided(IMenu menu) => onHideMenu?.Invoke(menu);

    protected override void Awake()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this) && instance.Scene == Scene)
        {
            Scene?.Destroy(SceneObject);
            return;
        }
        instance = this;
        if (!canvas.IsAlive()) canvas = CreateCanvas();
        watchedScenes = Application?.Scenes;
        if (watchedScenes is not null) watchedScenes.SceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnDestroy()
    {
        if (watchedScenes is not null) watchedScenes.SceneUnloaded -= OnSceneUnloaded;
        watchedScenes = null;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private IEnumerator DelayedSetActive(IMenu menu, IDataProvider? data)
    {
        yield return null;
        if (menu.IsAlive())
        {
            // Out of the canvas and back in: the menu becomes its last child and is drawn on top.
            menu.SceneObject.SetAsLastSibling();
            menu.RaiseToBeShown();
            onShowMenu?.Invoke(menu);
            menu.Show(data);
        }
        delayedSetActive = default;
    }

    private Canvas CreateCanvas()
    {
        // Under the manager, so that the canvas goes with it.
        var holder = Scene!.CreateObject("MenuCanvas", SceneObject);
        holder.Layer = UILayer;
        var made = holder.AddComponent<Canvas>();
        made.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        made.ScaleMode = CanvasScaleMode.Shrink;
        made.ReferenceResolution = new Vector2(1920, 1080);
        holder.AddComponent<GraphicRaycaster>();
        return made;
    }

    // Only a menu shown by name needs them; a manager made on a panel's hide never does.
    private List<IMenu> FindTemplates()
    {
        var found = new List<IMenu>();
        if (Application?.Scenes.DocumentSource is not ContentDatabase content) return found;
        foreach (var path in content.DocumentPaths())
        {
            if (!path.StartsWith(MenusFolder, StringComparison.Ordinal)) continue;
            if (content.TryLoad<IMenu>(path, out var template)) found.Add(template);
        }
        return found;
    }

    // Made during the teardown (after the scene chose what to destroy), it would outlive its scene.
    private void OnSceneUnloaded(Scene scene)
    {
        if (SceneObject.IsAlive()) scene.DestroyImmediate(SceneObject);
    }
}
