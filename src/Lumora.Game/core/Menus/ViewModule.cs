using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modules;
using Lumora.Game.Core.Startup;

namespace Lumora.Game.Core.Menus;

/// <summary>
/// The menu loader. Initialisation (a routine that waits across frames): it makes the object "UI",
/// waits for the "ResourcesProvider", loads the panel template of each entry of
/// <see cref="_menus"/> in order from "Menus/" + the entry's last name, then creates one panel of
/// each under "UI", in list order, and hands each the bus through <see cref="IMenu.Init"/>; then
/// it is ready. Panels are never destroyed by it. A panel that cannot be loaded is skipped (the
/// loader says why). At a soft reset every panel is reset in order and the module stays ready.
/// </summary>
public sealed class ViewModule : ModuleBase
{
    /// <summary>The panel templates to load; only the part after the last "/" of each is used.</summary>
    public List<AssetPath?> _menus = new();

    /// <summary>Kept for the editor; not read.</summary>
    public List<string> __menus = new();

    private List<IMenu> created = new();
    private RoutineHandle routine;

    /// <summary>The object the panels are created under; made by <see cref="Initialize"/>.</summary>
    public SceneObject? UI { get; private set; }

    /// <summary>The created panels, in list order.</summary>
    public List<IMenu> menus
    {
        get => created;
        set => created = value ?? new List<IMenu>();
    }

    /// <summary>The bus the panels were given.</summary>
    public IDataBus databus => dataBus;

    /// <summary>The content path asked for an entry of the menu list ("UI/MainMenu" → "Menus/MainMenu").</summary>
    public static string PathOf(string entry)
    {
        var slash = entry.LastIndexOf('/');
        var name = slash <= 0 ? entry : entry[(slash + 1)..];
        return MenuManager.MenusFolder + name;
    }

    public override void Initialize()
    {
        ready = false;
        StopRoutine(routine);
        routine = StartRoutine(InitializeRoutine());
    }

    public override void Reset()
    {
        foreach (var menu in created)
        {
            if (!menu.IsAlive()) continue;
            try
            {
                menu.Reset();
            }
            catch (Exception e)
            {
                Log.Exception(e, "[View] " + menu.Name + " failed to reset");
            }
        }
        ready = true;
    }

    private IEnumerator InitializeRoutine()
    {
        var templates = new List<IMenu>();
        created = new List<IMenu>();
        UI = Scene!.CreateObject("UI");
        CustomDebug.LogWarning("Initialize view module");

        IResourcesProvider? resources = null;
        Request<IResourcesProvider>("ResourcesProvider", found => resources = found);
        while (resources is null) yield return null;
        CustomDebug.LogWarning("Resources provider found");

        foreach (var entry in _menus)
        {
            if (entry is null || string.IsNullOrEmpty(entry.path)) continue;
            var answered = false;
            IMenu? template = null;
            resources.LoadAsync<IMenu>(PathOf(entry.path), menu =>
            {
                template = menu;
                answered = true;
            });
            while (!answered) yield return null;
            if (template.IsAlive()) templates.Add(template);
        }

        // Every panel is made after all are loaded: a panel's Init may look for another one.
        foreach (var template in templates)
        {
            var menu = Scene.Instantiate(template, UI);
            created.Add(menu);
            try
            {
                menu.Init(dataBus);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[View] " + menu.Name + " failed to initialise");
            }
        }
        ready = true;
    }
}
