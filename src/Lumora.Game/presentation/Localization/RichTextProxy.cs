using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Localization;

/// <summary>Lets code and authored calls set a label's text through one object: <see cref="text"/> reads and writes <see cref="label"/>'s text.</summary>
public sealed class RichTextProxy : Component
{
    public Text? label;

    /// <summary>The label's text; empty without a label, and writing it then does nothing.</summary>
    public string text
    {
        get => label?.Value ?? string.Empty;
        set
        {
            if (label is not null) label.Value = value;
        }
    }
}
