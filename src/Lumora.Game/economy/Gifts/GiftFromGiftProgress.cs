using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Economy.Gifts;

/// <summary>A marker or big gift of the gift bar: it carries the text of its tooltip.</summary>
public sealed class GiftFromGiftProgress : Component
{
    public Text? tooltipText;

    /// <summary>The tooltip's text.</summary>
    public string Tooltip => tooltipText?.Value ?? string.Empty;

    public void Init(string text)
    {
        if (tooltipText is not null) tooltipText.Value = text;
    }
}
