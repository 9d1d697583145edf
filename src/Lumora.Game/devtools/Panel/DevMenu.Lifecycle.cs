/*
 * Drives the developer panel from its first build to its teardown. Initialize gives an empty host
 * its tree, OnLaunch fills the registries and builds the pages, and Update polls the input that
 * opens the panel. Sections and widget templates must be registered before the pages, because
 * SetWidgets looks both up while it runs. A scene load passes through OnSceneLoaded, which throws
 * away pages and widgets but keeps the tabs and their sections.
 */
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Library.Helpers;

namespace Lumora.Game.Devtools.Panel;

public sealed partial class DevMenu
{
    protected override void Initialize()
    {
        // A host made in a development run has no template to copy: it builds its own tree.
        if (IsEmptyObject && (Application?.IsDevelopmentBuild ?? false)) DevMenuVisuals.Build(this);
    }

    protected override void OnLaunch()
    {
        // A host that is still empty has nothing to register, and the flag stops a second launch
        // from subscribing the handlers again.
        if (IsEmptyObject || launched) return;
        launched = true;
        if (closeButton is not null) closeButton.Clicked += () => SwitchMenuState(false);
        CheckEventSystem();
        SetupSortingOrder();
        InitializeSections();
        InitializeWidgets();
        InitializeBehaviours();
        if (Scene is { } scene) scene.KeepAcrossLoads(SceneObject);
        if (Application is { } app) app.Scenes.SceneLoaded += OnSceneLoaded;
        SwitchMenuState(false);
        SetVisual(Settings.BackgroundColor, Settings.TopPanelColor);
    }

    protected override void Update() => HandleUserInput();

    protected override void OnDestroy()
    {
        // Removing a handler that was never added does nothing, so this also holds for a host
        // destroyed before its launch.
        if (Application is { } app) app.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>
    /// Opens the panel when every configured key is held (checked from the last key to the first)
    /// or when enough touches are down; it never closes it.
    /// </summary>
    public void HandleUserInput()
    {
        if (Application?.Input is not { } input) return;
        var settings = Settings;
        if (settings.UseLegacyInputKeys)
        {
            var keys = settings.PressedLegacyInputKeys;
            var all = true;
            for (var i = keys.Count - 1; i >= 0; i--)
            {
                if (input.GetKey(keys[i])) continue;
                all = false;
                break;
            }
            if (all)
            {
                SwitchMenuState(true);
                // The chord has already opened the panel, so the touch check is skipped for this
                // frame.
                return;
            }
        }
        if (settings.UseTouches && input.Touches.Length >= settings.MinTouchesCount) SwitchMenuState(true);
    }

    private void CheckEventSystem()
    {
        // An event system already in the scene is kept. The check runs again after each load,
        // because the new scene may come without one.
        if (Scene is not { } scene || scene.FindFirst<EventSystem>() is not null) return;
        scene.CreateObject("EventSystem").AddComponent<EventSystem>();
    }

    private void SetupSortingOrder()
    {
        if (selfCanvas is null) return;
        selfCanvas.OverrideSorting = true;
        selfCanvas.SortingOrder = Settings.SortingOrder;
    }

    private void InitializeSections()
    {
        sectionsMap.Clear();
        sectionsInOrder.Clear();
        currentSection = null;
        if (sections is not null)
        {
            foreach (var template in sections.Items)
            {
                // A new Section is made from each template, so containers and widgets attach to
                // this host's section and not to the one in the collection.
                var section = new Section(template.Name, template.Icon);
                AddSection(section);
                // AddSection reports a taken name only in the log, so success is read from the
                // list's last entry. With two templates named "Logs", the second is not the last
                // entry and gets no tab.
                if (!ReferenceEquals(sectionsInOrder[^1], section) || tabControl is null) continue;
                tabControl.AddSection(section, out var container);
                if (container is not null) section.SetSectionContainer(container);
            }
        }
        tabControl?.Initialize(0);
    }

    private void InitializeWidgets()
    {
        widgetsMap.Clear();
        if (widgets is null) return;
        foreach (var template in widgets.Items)
            if (template.IsAlive()) AddWidgetTemplate(template);
    }

    private void InitializeBehaviours()
    {
        behaviours.Clear();
        foreach (var type in typeof(DevMenuBehaviour).GetImplementations())
        {
            // CreateInstance needs a concrete, closed type with a public parameterless
            // constructor; other types are passed over without a log entry.
            if (type.IsAbstract || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) is null) continue;
            try
            {
                var page = (DevMenuBehaviour)Activator.CreateInstance(type)!;
                page.Initialize(this);
                page.SetWidgets();
                // A page is listed only once SetWidgets has returned. One that throws is logged
                // and left out, and the loop goes on to the next type.
                behaviours.Add(page);
            }
            catch (Exception e)
            {
                Engine.Diagnostics.Log.Exception(e, "[DevMenu] Building the page " + type.Name);
            }
        }
    }

    private void SetVisual(Engine.Rendering.Color backgroundColor, Engine.Rendering.Color topPanelColor)
    {
        if (background is not null) background.Color = backgroundColor;
        if (topPanel is not null) topPanel.Color = topPanelColor;
    }

    // The pages of the old scene hold its bus and objects: their widgets go, the registries are
    // emptied and filled again, and every page is made afresh for the new scene.
    private void OnSceneLoaded(Scene scene)
    {
        if (IsDestroyed) return;
        // Pages are disposed first, while the widgets they made still exist.
        foreach (var page in behaviours) (page as IDisposable)?.Dispose();
        foreach (var section in sectionsInOrder)
        {
            foreach (var widget in section.Widgets)
                if (widget.IsAlive()) scene.DestroyImmediate(widget.SceneObject);
            section.Widgets.Clear();
        }
        foreach (var overlay in overlayWidgets)
            if (overlay.IsAlive()) scene.DestroyImmediate(overlay.SceneObject);
        overlayWidgets.Clear();
        currentSection = null;
        // The open state is read before the rebuild and applied after it, so a load leaves the
        // panel open or closed as it was.
        var open = IsOpen;
        ReRegister();
        CheckEventSystem();
        InitializeBehaviours();
        SwitchMenuState(open);
    }

    /// <summary>
    /// Empties both registries before adding the same Section objects again, since AddSection would
    /// refuse names still in the map. The array copy keeps the tab order after the list is cleared.
    /// </summary>
    private void ReRegister()
    {
        // The tabs and pages are the host's own objects and stay; only what the registries map changes.
        var kept = sectionsInOrder.ToArray();
        sectionsMap.Clear();
        sectionsInOrder.Clear();
        foreach (var section in kept) AddSection(section);
        InitializeWidgets();
    }
}
