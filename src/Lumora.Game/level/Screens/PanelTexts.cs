using System.Globalization;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Presentation.Tooltips;

namespace Lumora.Game.Levels.Screens;

/// <summary>What the level's panels share: their interface sounds, numbers put into localized texts and the goal tooltips.</summary>
internal static class PanelTexts
{
    /// <summary>Plays an interface sound once, at full volume, in sound group 0 (silenced while the level is paused).</summary>
    public static void Sound(string clip) => SFXPlayer.Play(clip, false, false, 1f, 0);

    /// <summary>The localized text of <paramref name="key"/> with its "%%" replaced by <paramref name="number"/>; the key itself stands in for a missing text.</summary>
    public static string WithNumber(string key, int number)
    {
        var text = Localizer.GetString(key, key) ?? key;
        return text.Replace("%%", number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>Shows a goal's icon; a goal without one keeps the panel's own picture rather than a blank square.</summary>
    public static void SetIcon(Image? image, Sprite? sprite)
    {
        if (image is not null && sprite is not null) image.Sprite = sprite;
    }

    /// <summary>Gives the tooltip on <paramref name="holder"/> the goal's text key and localizes it again; nothing without a tooltip.</summary>
    public static void SetTooltip(SceneObject? holder, string key)
    {
        if (holder?.GetComponent<Tooltip>() is null) return;
        if (holder.GetComponentInChildren<LocalizeText>(includeInactive: true) is not { } text) return;
        text.key = key;
        text.Localize();
    }
}
