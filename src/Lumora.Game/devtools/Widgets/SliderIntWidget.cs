/*
 * Presents a float slider as whole numbers. Reads, reported changes and quiet writes go through
 * the same truncation, while direct writes to the value and the bounds go to the slider uncut. A
 * move reaches the listeners through the handler that the base class attaches when it initialises.
 */
using System.Globalization;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>A slider in whole numbers: the slider's value is cut toward zero (2.9 → 2, −2.9 → −2).</summary>
public sealed class SliderIntWidget : SliderWidgetBase
{
    public event Action<int>? OnValueChanged;

    public int Value
    {
        get => ToWhole(slider?.Value ?? 0);
        set
        {
            if (slider is not null) slider.Value = value;
        }
    }

    public int MinValue
    {
        get => ToWhole(slider?.MinValue ?? 0);
        set => SetBound(false, value, value.ToString(CultureInfo.InvariantCulture));
    }

    public int MaxValue
    {
        get => ToWhole(slider?.MaxValue ?? 0);
        set => SetBound(true, value, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Clamped first, then cut: with bounds 0 to 10, 15 becomes 10. The int passes through a float,
    /// so beyond 16,777,216 it may come out slightly different.
    /// </summary>
    public void SetValueWithoutNotify(int value)
    {
        var v = ToWhole(Clamp(value));
        ShowQuietly(v, v.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>What the widget reports for a value of the slider.</summary>
    public static int ToWhole(float value) => (int)MathF.Truncate(value);

    protected override float StartValue(float minimum) => MathF.Truncate(minimum);

    protected override void Changed(float value)
    {
        // The result is not compared with the last one: moves to 2.1 and then 2.9 both report 2.
        var whole = ToWhole(value);
        Show(whole.ToString(CultureInfo.InvariantCulture));
        OnValueChanged?.Invoke(whole);
    }

    public static SliderIntWidget? Create(DevMenu devMenu, string? label, int min = 0, int max = 1, int value = 0, Action<int>? onValueChangeCallback = null, GroupWidget? group = null)
    {
        var widget = devMenu.AddWidget<SliderIntWidget>(label);
        if (widget is null) return null;
        widget.MinValue = min;
        widget.MaxValue = max;
        // Set after the bounds, so it meets the new range, and before the callback, which does not
        // hear it.
        widget.Value = value;
        if (onValueChangeCallback is not null) widget.OnValueChanged += onValueChangeCallback;
        group?.AddNestedWidget(widget);
        return widget;
    }
}
