/*
 * Exposes the shared slider with fractional values. Writing the value only moves the control; the
 * text and the event follow when the control reports the change to the handler attached by the
 * base class. The quiet setter skips that path and writes both the text and the control itself.
 */
using System.Globalization;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>
/// A slider between two bounds. A move shows the value with two decimals and raises
/// <see cref="OnValueChanged"/>; <see cref="SetValueWithoutNotify"/> shows one decimal and raises nothing.
/// </summary>
public sealed class SliderWidget : SliderWidgetBase
{
    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => slider?.Value ?? 0;
        set
        {
            if (slider is not null) slider.Value = value;
        }
    }

    public float MinValue
    {
        get => slider?.MinValue ?? 0;
        // The bound's label gets the number's full text, not the fixed decimals used for the
        // value.
        set => SetBound(false, value, value.ToString(CultureInfo.InvariantCulture));
    }

    public float MaxValue
    {
        get => slider?.MaxValue ?? 0;
        set => SetBound(true, value, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// With bounds 0 to 1, 1.5 is clamped to 1 and shown as 1.0.
    /// </summary>
    public void SetValueWithoutNotify(float value)
    {
        var v = Clamp(value);
        ShowQuietly(v, v.ToString("0.0", CultureInfo.InvariantCulture));
    }

    protected override void Changed(float value)
    {
        // Shown before the event, so a listener that sets the value quietly has the last word on
        // the text: 0.37 then turns into 0.4.
        Show(value.ToString("0.00", CultureInfo.InvariantCulture));
        OnValueChanged?.Invoke(value);
    }

    public static SliderWidget? Create(DevMenu devMenu, string? label, float min = 0, float max = 1, float value = 0, Action<float>? onValueChangeCallback = null, GroupWidget? group = null)
    {
        var widget = devMenu.AddWidget<SliderWidget>(label);
        if (widget is null) return null;
        widget.MinValue = min;
        widget.MaxValue = max;
        widget.Value = value;
        if (onValueChangeCallback is not null) widget.OnValueChanged += onValueChangeCallback;
        group?.AddNestedWidget(widget);
        return widget;
    }
}
