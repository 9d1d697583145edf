using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>What both sliders share: the slider control, its bound texts and its value text.</summary>
public abstract class SliderWidgetBase : Widget
{
    public Slider? slider;

    public Text? minValue;

    public Text? maxValue;

    public Text? sliderValue;

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        if (slider is null) return;
        slider.ValueChanged += Changed;
        slider.Value = StartValue(slider.MinValue);
    }

    /// <summary>Sets a bound of the slider and shows it.</summary>
    protected void SetBound(bool upper, float value, string text)
    {
        if (slider is not null)
        {
            if (upper) slider.MaxValue = value;
            else slider.MinValue = value;
        }
        if ((upper ? maxValue : minValue) is { } label) label.Value = text;
    }

    /// <summary><paramref name="value"/> kept inside the slider's bounds.</summary>
    protected float Clamp(float value) =>
        slider is null ? value : Math.Clamp(value, Math.Min(slider.MinValue, slider.MaxValue), Math.Max(slider.MinValue, slider.MaxValue));

    /// <summary>Shows <paramref name="text"/> and sets the slider to <paramref name="value"/>, raising nothing.</summary>
    protected void ShowQuietly(float value, string text)
    {
        if (sliderValue is not null) sliderValue.Value = text;
        slider?.SetValueWithoutNotify(value);
    }

    protected void Show(string text)
    {
        if (sliderValue is not null) sliderValue.Value = text;
    }

    /// <summary>Where the slider starts, from its minimum.</summary>
    protected virtual float StartValue(float minimum) => minimum;

    /// <summary>A move of the slider.</summary>
    protected abstract void Changed(float value);
}
