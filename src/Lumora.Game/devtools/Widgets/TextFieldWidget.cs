using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>A text entry of several lines: an <see cref="InputWidget"/> with a taller template.</summary>
public sealed class TextFieldWidget : InputWidget
{
    public static new TextFieldWidget? Create(DevMenu devMenu, string? label, string? placeholder = null, string? text = null, Action<string>? onValueChangeCallback = null, GroupWidget? group = null) =>
        Create<TextFieldWidget>(devMenu, label, placeholder, text, onValueChangeCallback, group);
}
