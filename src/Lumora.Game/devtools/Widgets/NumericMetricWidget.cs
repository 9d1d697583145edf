/*
 * Shows a number in a text field, either pushed in directly or pulled from a stored source on
 * request. Both ways format through the same method and write the field quietly. The source must
 * be set before a redraw is asked for; otherwise a warning is logged and the field keeps its text.
 */
using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>A number shown in a read-only field: a float with at most two decimals, anything else in its invariant text.</summary>
public sealed class NumericMetricWidget : Widget
{
    public InputField? inputField;

    private Func<string>? dataSource;

    public string Text => inputField?.Value ?? string.Empty;

    /// <summary>
    /// The wrapper hides the number's type, so one field can hold a source of any type. The source
    /// runs at each redraw, not here; null removes it.
    /// </summary>
    public void SetDataSource<T>(Func<T> source) => dataSource = source is null ? null : () => Prepare(source());

    public void SetValue<T>(T value) => inputField?.SetTextWithoutNotify(Prepare(value));

    public void RedrawUsingDataSource()
    {
        if (dataSource is null)
        {
            Log.Warning("You have to set the data source before using RedrawUsingDataSource method.");
            return;
        }
        inputField?.SetTextWithoutNotify(dataSource());
    }

    /// <summary>
    /// 1.239f gives 1.24 and 2f gives 2, but a double of 1.239 keeps its digits; null gives empty
    /// text.
    /// </summary>
    public static string Prepare<T>(T value) => value switch
    {
        float f => f.ToString("0.##", CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty,
    };

    public static NumericMetricWidget? Create(DevMenu devMenu, string? label, GroupWidget? group = null)
    {
        var widget = devMenu.AddWidget<NumericMetricWidget>(label);
        if (widget is null) return null;
        group?.AddNestedWidget(widget);
        return widget;
    }

    public static NumericMetricWidget? Create<T>(DevMenu devMenu, string? label, GroupWidget? group, Func<T>? dataSource)
    {
        var widget = Create(devMenu, label, group);
        if (widget is not null && dataSource is not null) widget.SetDataSource(dataSource);
        return widget;
    }
}
