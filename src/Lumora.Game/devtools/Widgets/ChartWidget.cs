using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>
/// A chart of a series with its lowest, middle and highest value beside it. The data source is
/// read afresh on each <see cref="RedrawUsingDataSource"/>; a source answering none (a counter this
/// machine lacks) shows "n/a", an empty series leaves the chart as it was.
/// </summary>
public sealed class ChartWidget : Widget
{
    /// <summary>What the chart shows for a counter that cannot be read here.</summary>
    public const string Unavailable = "n/a";

    private const string ValuePattern = "###,###,###,###,###,##0.##";

    public ChartGraphic? chart;

    public Text? maxValue;

    public Text? midValue;

    public Text? minValue;

    private Func<float[]?>? dataSource;

    public bool HasDataSource => dataSource is not null;

    public void SetDataSource(Func<float[]?> source) => dataSource = source is null ? null : () => source()?.ToArray();

    public void SetDataSource(Func<int[]?> source) => dataSource = source is null ? null : () => source() is { } v ? Array.ConvertAll(v, x => (float)x) : null;

    public void SetDataSource(Func<long[]?> source) => dataSource = source is null ? null : () => source() is { } v ? Array.ConvertAll(v, x => (float)x) : null;

    public void RedrawUsingDataSource()
    {
        if (dataSource is null)
        {
            Log.Warning("You have to set the data source before using RedrawUsingDataSource method.");
            return;
        }
        Draw(dataSource());
    }

    public void DrawPoints(float[]? points) => Draw(points?.ToArray());

    public void DrawPoints(int[]? points) => Draw(points is null ? null : Array.ConvertAll(points, x => (float)x));

    public void DrawPoints(long[]? points) => Draw(points is null ? null : Array.ConvertAll(points, x => (float)x));

    /// <summary>
    /// Normalises <paramref name="values"/> in place to 0..1: NaN counts as 0, and a flat series has
    /// a range of 1 above its value. Answers the three texts (lowest, middle, highest); none for an empty series.
    /// </summary>
    public static (string Min, string Mid, string Max)? Normalize(float[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length == 0) return null;
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = values.Length - 1; i >= 0; i--)
        {
            if (!float.IsFinite(values[i])) values[i] = 0;
            min = Math.Min(min, values[i]);
            max = Math.Max(max, values[i]);
        }
        float range;
        if (min == max)
        {
            max = min + 1;
            range = 1;
        }
        else range = max - min;
        for (var i = 0; i < values.Length; i++) values[i] = (values[i] - min) / range;
        return (Text(min), Text(min + range * 0.5f), Text(max));
    }

    private static string Text(float value) => value.ToString(ValuePattern, CultureInfo.InvariantCulture);

    private void Draw(float[]? values)
    {
        if (values is null)
        {
            SetTexts(Unavailable, Unavailable, Unavailable);
            chart?.Clear();
            return;
        }
        if (Normalize(values) is not { } texts) return;
        SetTexts(texts.Min, texts.Mid, texts.Max);
        chart?.SetPoints(values);
    }

    private void SetTexts(string min, string mid, string max)
    {
        if (minValue is not null) minValue.Value = min;
        if (midValue is not null) midValue.Value = mid;
        if (maxValue is not null) maxValue.Value = max;
    }

    public static ChartWidget? Create(DevMenu devMenu, string? label, GroupWidget? group = null)
    {
        var widget = devMenu.AddWidget<ChartWidget>(label);
        if (widget is null) return null;
        group?.AddNestedWidget(widget);
        return widget;
    }

    public static ChartWidget? Create(DevMenu devMenu, string? label, Func<float[]?> dataSource, GroupWidget? group = null) => WithSource(Create(devMenu, label, group), w => w.SetDataSource(dataSource));

    public static ChartWidget? Create(DevMenu devMenu, string? label, Func<int[]?> dataSource, GroupWidget? group = null) => WithSource(Create(devMenu, label, group), w => w.SetDataSource(dataSource));

    public static ChartWidget? Create(DevMenu devMenu, string? label, Func<long[]?> dataSource, GroupWidget? group = null) => WithSource(Create(devMenu, label, group), w => w.SetDataSource(dataSource));

    private static ChartWidget? WithSource(ChartWidget? widget, Action<ChartWidget> set)
    {
        if (widget is not null) set(widget);
        return widget;
    }
}
