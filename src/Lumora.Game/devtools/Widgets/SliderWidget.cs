using System.Globalization;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>
/// A slider between two bounds. A move shows the value with two decimals and raises
/// <see cref="OnValueChanged"/>; <see cref="SetValueWithoutNotify"/> shows one decimal and raises nothing.
/// </summary>
public sealed class SliderWidget : Widget
{
    public Slider? slider;

    public Text? minValue;

    public Text? maxValue;

    public Text? sliderValue;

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
        set
        {
            if (slider is not null) slider.MinValue = value;
            if (minValue is not null) minValue.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public float MaxValue
    {
        get => slider?.MaxValue ?? 0;
        set
        {
            if (slider is not null) slider.MaxValue = value;
            if (maxValue is not null) maxValue.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        if (slider is null) return;
        slider.ValueChanged += Changed;
        slider.Value = slider.MinValue;
    }

    public void SetValueWithoutNotify(float value)
    {
        if (slider is null) return;
        var v = Math.Clamp(value, Math.Min(slider.MinValue, slider.MaxValue), Math.Max(slider.MinValue, slider.MaxValue));
        if (sliderValue is not null) sliderValue.Value = v.ToString("0.0", CultureInfo.InvariantCulture);
        slider.SetValueWithoutNotify(v);
    }

    private void Changed(float value)
    {
        if (sliderValue is not null) sliderValue.Value = value.ToString("0.00", CultureInfo.InvariantCulture);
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
