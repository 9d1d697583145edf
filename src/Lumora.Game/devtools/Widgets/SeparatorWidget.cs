/*
 * Makes a gap of a chosen height by writing it to the layout element and to the widget's own
 * rectangle; it is read back from the rectangle only.
 */
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>Empty space between widgets, <see cref="Space"/> high.</summary>
public sealed class SeparatorWidget : Widget
{
    public RectTransform? ownRect;

    public float Space
    {
        get => ownRect?.SizeDelta.Y ?? 0;
        set
        {
            if (GetComponent<LayoutElement>() is { } layout)
            {
                // Minimum and preferred height are set alike, so the layout element asks for
                // exactly this height.
                layout.MinHeight = value;
                layout.PreferredHeight = value;
            }
            if (ownRect is not null) ownRect.SizeDelta = ownRect.SizeDelta with { Y = value };
        }
    }

    public static SeparatorWidget? Create(DevMenu devMenu, string? label = null, float? space = null, GroupWidget? group = null)
    {
        var widget = devMenu.AddWidget<SeparatorWidget>(label);
        if (widget is null) return null;
        // Null keeps the height the widget came with, while 0 is written like any other.
        if (space is { } s) widget.Space = s;
        group?.AddNestedWidget(widget);
        return widget;
    }
}
