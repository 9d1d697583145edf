/*
 * Keeps one colour in step with a swatch, an alpha slider and the listeners. The colour setter is
 * the path for changes: it stores the value, updates both controls, then raises the event. A
 * slider move comes back through it with only the alpha replaced.
 */
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>
/// A colour with a swatch and an alpha slider. Every change of the colour, set or from the slider,
/// raises <see cref="OnColorChanged"/>; it starts white.
/// </summary>
public sealed class ColorWidget : Widget
{
    public Image? swatch;

    public SliderWidget? alphaSlider;

    private Color current = Color.White;

    public event Action<Color>? OnColorChanged;

    public Color CurrentColor
    {
        get => current;
        set
        {
            current = value;
            if (swatch is not null) swatch.Color = value;
            // Set quietly, or this write would come back as a slider move. Only the slider clamps:
            // an alpha of 1.5 stays 1.5 in the colour while the slider shows 1.0.
            alphaSlider?.SetValueWithoutNotify(value.A);
            OnColorChanged?.Invoke(value);
        }
    }

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        if (alphaSlider is not null)
        {
            alphaSlider.Initialize(section);
            alphaSlider.Label = "Alpha";
            alphaSlider.MinValue = 0;
            alphaSlider.MaxValue = 1;
            alphaSlider.Value = 1;
            // Attached after the range and start value are set, so those writes do not reach the
            // colour.
            alphaSlider.OnValueChanged += alpha =>
            {
                if (alpha != current.A) CurrentColor = current with { A = alpha };
            };
        }
        CurrentColor = Color.White;
    }

    public static ColorWidget? Create(DevMenu devMenu, string? label, Action<Color>? onColorChangeCallback = null, GroupWidget? group = null)
    {
        var widget = devMenu.AddWidget<ColorWidget>(label);
        if (widget is null) return null;
        if (onColorChangeCallback is not null) widget.OnColorChanged += onColorChangeCallback;
        group?.AddNestedWidget(widget);
        return widget;
    }
}
