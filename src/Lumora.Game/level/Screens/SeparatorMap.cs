using System.Globalization;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Levels.Screens;

/// <summary>The view of a season separator on the map: the season's icon, its name and its number.</summary>
public sealed class SeparatorMap : Component
{
    public Image? iconSeparator;
    public Text? separatorText;
    public Text? numberLevelText;

    /// <summary>By hand: shows the separator, or hides it when it is shown.</summary>
    public void ToggleShown() => SceneObject.SetActive(!SceneObject.ActiveSelf);

    public void SetIcon(Sprite? sprite)
    {
        if (iconSeparator.IsAlive() && sprite is not null) iconSeparator!.Sprite = sprite;
    }

    /// <summary>The name is "map_season_title" without its number (the number has a text of its own).</summary>
    public void SetSeasonNumber(int n)
    {
        var title = Localizer.GetString("map_season_title", "Season %%").Replace(" %%", string.Empty, StringComparison.Ordinal);
        PanelParts.SetText(separatorText, title);
        PanelParts.SetText(numberLevelText, n.ToString(CultureInfo.InvariantCulture));
    }
}
