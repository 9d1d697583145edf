using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Library.SelfInstancing;
using Lumora.Game.Devtools.Widgets;

namespace Lumora.Game.Devtools.Panel;

/// <summary>
/// The developer panel: a canvas above the game with a tab strip of named sections, each a
/// scrolling page of widgets, and a layer of overlay widgets that stay on screen while the panel
/// is closed. It exists in a development run only: start-up makes it then (and it builds its own
/// visuals, see <see cref="DevMenuVisuals"/>); a normal run makes none. One frame after start-up
/// it registers its sections and widget templates, makes every page and starts closed; the
/// opening check (<see cref="HandleUserInput"/>) runs each frame. It lives across scene loads;
/// after each load its registries are emptied and refilled and its pages made again, so no page
/// keeps the old scene's bus or objects.
/// </summary>
public sealed partial class DevMenu : SelfInstancedBehaviour
{
    public SceneObject? menuVisualRoot;

    public TabControl? tabControl;

    public Button? closeButton;

    public Image? background;

    public Image? topPanel;

    public Canvas? selfCanvas;

    public SceneObject? overlayVisualRoot;

    /// <summary>The sections registered at start, in tab order; none registers nothing.</summary>
    public SectionsCollection? sections;

    /// <summary>The widget templates registered at start; none registers nothing.</summary>
    public WidgetsCollection? widgets;

    private readonly List<OverlayWidget> overlayWidgets = new();
    private readonly List<Section> sectionsInOrder = new();
    private readonly Dictionary<string, Section> sectionsMap = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Widget> widgetsMap = new();
    private readonly List<DevMenuBehaviour> behaviours = new();
    private Section? currentSection;
    private bool launched;

    public override bool ShouldCreateSelfInstanceAutomatically => Application?.IsDevelopmentBuild ?? false;

    /// <summary>Whether the panel is open (its visual root active).</summary>
    public bool IsOpen => menuVisualRoot?.ActiveSelf ?? false;

    public IReadOnlyList<OverlayWidget> OverlayWidgets => overlayWidgets;

    /// <summary>The registered sections, in registration order.</summary>
    public IReadOnlyList<Section> Sections => sectionsInOrder;

    public IReadOnlyList<DevMenuBehaviour> Behaviours => behaviours;

    public DevMenuSettings Settings => DevMenuSettings.Instance;

    /// <summary>Registers a section under its name; a name taken already is refused with an error.</summary>
    public void AddSection(Section section)
    {
        ArgumentNullException.ThrowIfNull(section);
        if (sectionsMap.ContainsKey(section.Name))
        {
            Log.Error("View with name <b>" + section.Name + "</b> already exists!");
            return;
        }
        sectionsMap.Add(section.Name, section);
        sectionsInOrder.Add(section);
    }

    /// <summary>Registers the template cloned for widgets of the template's own type, replacing an earlier one.</summary>
    public void AddWidgetTemplate(Widget template)
    {
        ArgumentNullException.ThrowIfNull(template);
        widgetsMap[template.GetType()] = template;
    }

    /// <summary>Makes the named section the one new widgets go to; an unknown name is an error and changes nothing.</summary>
    public void BeginGroup(string sectionName)
    {
        if (!sectionsMap.TryGetValue(sectionName, out var section))
        {
            Log.Error("Section with name <b>" + sectionName + "</b> does not exists!");
            return;
        }
        currentSection = section;
    }

    public void EndGroup()
    {
        if (currentSection is null)
        {
            Log.Error("Attempt to end group without BeginGroup!");
            return;
        }
        currentSection = null;
    }

    /// <summary>A new widget of exactly type <typeparamref name="T"/> in the current section, or none.</summary>
    public T? AddWidget<T>(string? label) where T : Widget
    {
        TryAddWidget<T>(out var widget, label);
        return widget;
    }

    /// <summary>
    /// Makes a widget of exactly type <typeparamref name="T"/> from its registered template in the
    /// current section; without one, in the first registered section with a warning. False, with
    /// no widget, when there is no section or no template.
    /// </summary>
    public bool TryAddWidget<T>(out T? widget, string? label) where T : Widget
    {
        widget = null;
        var section = currentSection;
        if (section is null)
        {
            Log.Error("Attempt to create " + typeof(T).Name + " without section!");
            if (sectionsInOrder.Count == 0) return false;
            section = sectionsInOrder[0];
            Log.Warning("New widget was placed in the \"" + section.Name + "\" section.");
        }
        if (!widgetsMap.TryGetValue(typeof(T), out var template) || template is not T typed || !template.IsAlive()) return false;
        widget = section.AddWidget(typed, label);
        return widget is not null;
    }

    /// <summary>Makes an overlay widget of exactly type <typeparamref name="T"/> under the overlay root; false without a template.</summary>
    public bool TryAddOverlayWidget<T>(out T? overlayWidget) where T : OverlayWidget
    {
        overlayWidget = null;
        if (!widgetsMap.TryGetValue(typeof(T), out var template) || template is not T typed || !template.IsAlive()) return false;
        if (Scene is not { } scene) return false;
        var copy = scene.Instantiate(typed, overlayVisualRoot ?? SceneObject);
        copy.SceneObject.SetActive(true);
        copy.Transform.Position = System.Numerics.Vector3.Zero;
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.Initialize(overlayWidgets.Count);
        overlayWidgets.Add(copy);
        overlayWidget = copy;
        return true;
    }

    /// <summary>Opens (true) or closes (false) the panel.</summary>
    public void SwitchMenuState(bool enabled) => menuVisualRoot?.SetActive(enabled);
}
