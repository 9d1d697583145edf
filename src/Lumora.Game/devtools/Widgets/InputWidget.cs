using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>A text entry; <see cref="OnValueChanged"/> is raised once when an edit ends, never per character.</summary>
public class InputWidget : Widget
{
    public InputField? inputField;

    public event Action<string>? OnValueChanged;

    /// <summary>The entry's text; writing it raises nothing.</summary>
    public string Text
    {
        get => inputField?.Value ?? string.Empty;
        set => inputField?.SetTextWithoutNotify(value);
    }

    public Color TextColor
    {
        get => inputField?.TextComponent?.Color ?? Color.Clear;
        set
        {
            if (inputField?.TextComponent is { } text) text.Color = value;
        }
    }

    /// <summary>The placeholder's text when the placeholder is a text; otherwise none, and writes are ignored.</summary>
    public string? PlaceholderText
    {
        get => (inputField?.Placeholder as Text)?.Value;
        set
        {
            if (inputField?.Placeholder is Text text) text.Value = value ?? string.Empty;
        }
    }

    public Color PlaceholderColor
    {
        get => inputField?.Placeholder?.Color ?? Color.Clear;
        set
        {
            if (inputField?.Placeholder is { } graphic) graphic.Color = value;
        }
    }

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        if (inputField is not null) inputField.EndEdit += text => OnValueChanged?.Invoke(text);
    }

    public void SetTextWithoutNotify(string value) => inputField?.SetTextWithoutNotify(value);

    /// <summary>Makes a widget of exactly type <typeparamref name="T"/>, the shared part of both entries' <c>Create</c>.</summary>
    protected static T? Create<T>(DevMenu devMenu, string? label, string? placeholder, string? text, Action<string>? onValueChangeCallback, GroupWidget? group) where T : InputWidget
    {
        var widget = devMenu.AddWidget<T>(label);
        if (widget is null) return null;
        if (placeholder is not null) widget.PlaceholderText = placeholder;
        if (text is not null) widget.Text = text;
        if (onValueChangeCallback is not null) widget.OnValueChanged += onValueChangeCallback;
        group?.AddNestedWidget(widget);
        return widget;
    }

    public static InputWidget? Create(DevMenu devMenu, string? label, string? placeholder = null, string? text = null, Action<string>? onValueChangeCallback = null, GroupWidget? group = null) =>
        Create<InputWidget>(devMenu, label, placeholder, text, onValueChangeCallback, group);
}
