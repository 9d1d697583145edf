using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Devtools.Panel;

/// <summary>
/// The panel's tab strip and its pages: one tab button and one scroll view per section, built once
/// from <see cref="Sections"/> by <see cref="Initialize"/>; one page shows at a time.
/// </summary>
public sealed class TabControl : Component
{
    public Text? headerText;

    public SceneObject? tabsButtonsContent;

    public SceneObject? tabsContent;

    public TabButton? tabButtonPrototype;

    public ScrollRect? tabRectPrototype;

    private readonly List<Section> sections = new();
    private TabButton[] tabsButtons = Array.Empty<TabButton>();
    private ScrollRect?[] tabs = Array.Empty<ScrollRect?>();

    public IReadOnlyList<Section> Sections => sections;

    public IReadOnlyList<TabButton> TabButtons => tabsButtons;

    /// <summary>The index of the page shown, or -1 before any is selected.</summary>
    public int SelectedIndex { get; private set; } = -1;

    /// <summary>Builds the tabs of the listed sections and selects <paramref name="defaultSelectedIndex"/>.</summary>
    public void Initialize(int defaultSelectedIndex)
    {
        InitializeTabs();
        Select(defaultSelectedIndex);
    }

    /// <summary>Lists a section and hands out a new page scroll view for it under the pages' parent.</summary>
    public void AddSection(Section section, out ScrollRect? container)
    {
        sections.Add(section);
        container = null;
        if (tabRectPrototype is null || Scene is not { } scene) return;
        container = scene.Instantiate(tabRectPrototype, tabsContent ?? SceneObject);
        container.SceneObject.SetActive(true);
    }

    /// <summary>Shows page <paramref name="index"/> and marks its tab; an index outside the tabs is ignored.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= tabsButtons.Length) return;
        foreach (var tab in tabsButtons)
        {
            if (tab.button is { } b) b.Interactable = true;
            tab.SetButtonSelection(false);
        }
        if (tabsButtons[index].button is { } selected) selected.Interactable = false;
        tabsButtons[index].SetButtonSelection(true);
        if (headerText is not null) headerText.Value = sections[index].Name;
        foreach (var page in tabs) page?.SceneObject.SetActive(false);
        tabs[index]?.SceneObject.SetActive(true);
        SelectedIndex = index;
    }

    private void InitializeTabs()
    {
        var built = new List<TabButton>(sections.Count);
        tabs = new ScrollRect?[sections.Count];
        for (var i = 0; i < sections.Count; i++)
        {
            var section = sections[i];
            tabs[i] = section.Container;
            if (tabButtonPrototype is null || Scene is not { } scene)
            {
                Log.Error("Button prototype does not contains Button component!");
                break;
            }
            var copy = scene.Instantiate(tabButtonPrototype, tabsButtonsContent ?? SceneObject);
            copy.SceneObject.SetActive(true);
            if (copy.button is null)
            {
                Log.Error("Button prototype does not contains Button component!");
                break;
            }
            copy.button.TransitionKind = Selectable.Transition.None;
            if (copy.image is not null && section.Icon is not null) copy.image.Sprite = section.Icon;
            // Without an icon the tab names its section.
            if (copy.caption is not null) copy.caption.Value = section.Icon is null ? section.Name : string.Empty;
            var index = i;
            copy.button.Clicked += () => Select(index);
            built.Add(copy);
        }
        tabsButtons = built.ToArray();
    }
}
