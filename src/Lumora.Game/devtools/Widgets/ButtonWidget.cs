/*
 * Wraps a UI button and its caption so that callers need not check whether either is assigned:
 * reads fall back to null or a clear colour, and writes do nothing. Initialize links the button's
 * click to OnClick, and Create builds a widget through the menu and then applies the optional
 * settings.
 */
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>A button with a caption; <see cref="OnClick"/> is raised on each click.</summary>
public sealed class ButtonWidget : Widget
{
    public Button? button;

    public Text? caption;

    public event Action? OnClick;

    public string? Caption
    {
        get => caption?.Value;
        set
        {
            if (caption is not null) caption.Value = value ?? string.Empty;
        }
    }

    public Color CaptionColor
    {
        get => caption?.Color ?? Color.Clear;
        set
        {
            if (caption is not null) caption.Color = value;
        }
    }

    public Color ButtonColor
    {
        get => button?.TargetGraphic?.Color ?? Color.Clear;
        set
        {
            if (button?.TargetGraphic is { } graphic) graphic.Color = value;
        }
    }

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        // The lambda looks up OnClick at each click, so handlers added after Initialize are raised
        // too. A second Initialize would raise them twice per click.
        if (button is not null) button.Clicked += () => OnClick?.Invoke();
    }

    /// <summary>Clicks the button as the pointer would.</summary>
    public void Click() => button?.Press();

    public static ButtonWidget? Create(DevMenu devMenu, string? label, string? caption = null, Action? onClickCallback = null, GroupWidget? group = null)
    {
        var widget = devMenu.AddWidget<ButtonWidget>(label);
        if (widget is null) return null;
        // A null caption keeps the text the widget already has, while an empty string clears it.
        if (caption is not null) widget.Caption = caption;
        if (onClickCallback is not null) widget.OnClick += onClickCallback;
        group?.AddNestedWidget(widget);
        return widget;
    }
}
