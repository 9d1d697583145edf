/*
 * Keeps one bool and mirrors it in two indicator images and an event. A click reaches Toggle,
 * which goes through the Value setter, so clicks and assignments share one path: store, repaint,
 * notify. SetValueWithoutNotify leaves out the event, and Create uses it to set the start value
 * before it connects the caller's callback, which therefore hears only later changes.
 */
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>An on/off switch; setting <see cref="Value"/> or clicking raises <see cref="OnValueChanged"/>.</summary>
public sealed class TumblerWidget : Widget
{
    public Button? button;

    public Image? background;

    public Image? indicatorOn;

    public Image? indicatorOff;

    public bool isOn;

    public event Action<bool>? OnValueChanged;

    public bool Value
    {
        get => isOn;
        set
        {
            // The field and the indicators change before the event, so a listener already sees the
            // new state. Assigning the current value again still raises the event.
            isOn = value;
            Repaint();
            OnValueChanged?.Invoke(isOn);
        }
    }

    public Color ColorOn
    {
        get => indicatorOn?.Color ?? Color.Clear;
        set
        {
            if (indicatorOn is not null) indicatorOn.Color = value;
        }
    }

    public Color ColorOff
    {
        get => indicatorOff?.Color ?? Color.Clear;
        set
        {
            if (indicatorOff is not null) indicatorOff.Color = value;
        }
    }

    public Color ColorBackground
    {
        get => background?.Color ?? Color.Clear;
        set
        {
            if (background is not null) background.Color = value;
        }
    }

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        Repaint();
        // Connected on each call of Initialize; a second call would make one click toggle twice
        // and end where it began.
        if (button is not null) button.Clicked += Toggle;
    }

    public void SetValueWithoutNotify(bool value)
    {
        isOn = value;
        Repaint();
    }

    public void Toggle() => Value = !isOn;

    /// <summary>
    /// Sets the on/off state and notifies; the button stays clickable either way.
    /// </summary>
    public void SetEnabled(bool value) => Value = value;

    /// <summary>Shows exactly one of the two indicators.</summary>
    public void Repaint()
    {
        indicatorOn?.SceneObject.SetActive(isOn);
        indicatorOff?.SceneObject.SetActive(!isOn);
    }

    public static TumblerWidget? Create(DevMenu devMenu, string? label, bool value = false, Action<bool>? onValueChangeCallback = null, GroupWidget? group = null)
    {
        var widget = devMenu.AddWidget<TumblerWidget>(label);
        if (widget is null) return null;
        widget.SetValueWithoutNotify(value);
        if (onValueChangeCallback is not null) widget.OnValueChanged += onValueChangeCallback;
        group?.AddNestedWidget(widget);
        return widget;
    }
}
