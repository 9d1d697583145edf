using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>A text sink that writes into a UI text.</summary>
public sealed class UITextHandler : TextHandler
{
    public Lumora.Engine.UI.Text? text;

    /// <summary>The UI text written to.</summary>
    public Lumora.Engine.UI.Text? Text => text;

    public override void OnText(string value)
    {
        if (text.IsAlive()) text.Value = value ?? "";
    }
}
