using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>
/// A collapsible group: a header row (a click on it folds or unfolds) and a body holding nested
/// widgets. A nested widget stays listed in its section. It starts collapsed.
/// </summary>
public sealed class GroupWidget : Widget
{
    public SceneObject? container;

    public SceneObject? groupObject;

    public Button? headerButton;

    public bool isCollapsed;

    private readonly List<Widget> nestedWidgets = new();
    private ContentSizeFitter? sizeFitter;

    public IReadOnlyList<Widget> NestedWidgets => nestedWidgets;

    /// <summary>Setting it shows the body only when not collapsed and relays the page out.</summary>
    public bool IsCollapsed
    {
        get => isCollapsed;
        set
        {
            isCollapsed = value;
            groupObject?.SetActive(!value);
            RedrawRootLayout();
        }
    }

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        sizeFitter = section.Container?.Content?.GetComponent<ContentSizeFitter>();
        nestedWidgets.Clear();
        if (headerButton is not null) headerButton.Clicked += () => IsCollapsed = !isCollapsed;
        IsCollapsed = true;
    }

    public void SetActive(bool state) => IsCollapsed = !state;

    /// <summary>Makes the section's page recompute its height at the end of this frame.</summary>
    public void RedrawRootLayout()
    {
        if (Scene is not null && IsActiveAndEnabled) StartRoutine(Relayout());
    }

    public void AddNestedWidget(Widget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        nestedWidgets.Add(widget);
        if (container is not null) widget.SceneObject.SetParent(container);
    }

    private IEnumerator<object?> Relayout()
    {
        yield return WaitEndOfFrame.Instance;
        if (sizeFitter is null || sizeFitter.IsDestroyed) yield break;
        sizeFitter.VerticalFit = ContentSizeFitter.FitMode.Unconstrained;
        sizeFitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
    }

    public static GroupWidget? Create(DevMenu devMenu, string? label, bool isCollapsed = true, GroupWidget? group = null, IReadOnlyList<Widget>? nestedWidgets = null)
    {
        var widget = devMenu.AddWidget<GroupWidget>(label);
        if (widget is null) return null;
        widget.IsCollapsed = isCollapsed;
        group?.AddNestedWidget(widget);
        if (nestedWidgets is not null)
            foreach (var nested in nestedWidgets) widget.AddNestedWidget(nested);
        return widget;
    }
}
