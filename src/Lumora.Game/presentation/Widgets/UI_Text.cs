using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>An <see cref="IText"/> over a UI text; with no UI text set it reads as empty and ignores writes.</summary>
public sealed class UI_Text : Component, IText
{
    public Lumora.Engine.UI.Text? _text;

    public string text
    {
        get => _text.IsAlive() ? _text.Value : "";
        set
        {
            if (_text.IsAlive()) _text.Value = value ?? "";
        }
    }
}
