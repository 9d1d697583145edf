/*
 * Adds a widget with only a label to the menu and, when a group is given, nests it there.
 */
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>A heading between widgets: its label only.</summary>
public sealed class HeaderWidget : Widget
{
    public static HeaderWidget? Create(DevMenu devMenu, string? label, GroupWidget? group = null)
    {
        var widget = devMenu.AddWidget<HeaderWidget>(label);
        if (widget is null) return null;
        group?.AddNestedWidget(widget);
        return widget;
    }
}
