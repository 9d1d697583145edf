using System.Globalization;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>A slider in whole numbers: the slider's value is cut toward zero (2.9 → 2, −2.9 → −2).</summary>
public sealed class SliderIntWidget : Widget
{
    public Slider? slider;

    public Text? minValue;

    public Text? maxValue;

    public Text? sliderValue;

    public event Action<int>? OnValueChanged;

    public int Value
    {
        get => (int)MathF.Truncate(slider?.Value ?? 0);
        set
        {
            if (slider is not null) slider.Value = value;
        }
    }

    public int MinValue
    {
        get => (int)MathF.Truncate(slider?.MinValue ?? 0);
        set
        {
            if (slider is not null) slider.MinValue = value;
            if (minValue is not null) minValue.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public int MaxValue
    {
        get => (int)MathF.Truncate(slider?.MaxValue ?? 0);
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
        slider.Value = MathF.Truncate(slider.MinValue);
    }

    public void SetValueWithoutNotify(int value)
    {
        if (slider is null) return;
        var v = (int)MathF.Truncate(Math.Clamp(value, Math.Min(slider.MinValue, slider.MaxValue), Math.Max(slider.MinValue, slider.MaxValue)));
        if (sliderValue is not null) sliderValue.Value = v.ToString(CultureInfo.InvariantCulture);
        slider.SetValueWithoutNotify(v);
    }

    /// <summary>What the widget reports for a value of the slider.</summary>
    public static int ToWhole(float value) => (int)MathF.Truncate(value);

    private void Changed(float value)
    {
        var whole = ToWhole(value);
        if (sliderValue is not null) sliderValue.Value = whole.ToString(CultureInfo.InvariantCulture);
        OnValueChanged?.Invoke(whole);
    }

    public static SliderIntWidget? Create(DevMenu devMenu, string? label, int min = 0, int max = 1, int value = 0, Action<int>? onValueChangeCallback = null, GroupWidget? group = null)
    {
        var widget = devMenu.AddWidget<SliderIntWidget>(label);
        if (widget is null) return null;
        widget.MinValue = min;
        widget.MaxValue = max;
        widget.Value = value;
        if (onValueChangeCallback is not null) widget.OnValueChanged += onValueChangeCallback;
        group?.AddNestedWidget(widget);
        return widget;
    }
}
