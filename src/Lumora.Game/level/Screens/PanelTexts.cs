using System.Globalization;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Levels.Goals;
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

    /// <summary>
    /// Fits a row of goals to <paramref name="extraGoals"/> extra goals: without any the separator
    /// and the extra group hide and the main goal is centred; with some both show and the main goal
    /// moves left, <paramref name="leftPadding"/> from the edge, 30 from its neighbours.
    /// </summary>
    public static void FitGoalRow(HorizontalLayoutGroup? main, HorizontalLayoutGroup? extras, Image? separator, int extraGoals, float leftPadding)
    {
        var any = extraGoals > 0;
        separator?.SceneObject.SetActive(any);
        extras?.SceneObject.SetActive(any);
        if (main is null) return;
        main.ChildAlignment = any ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;
        if (!any) return;
        main.Padding.left = leftPadding;
        main.Spacing = 30;
    }

    /// <summary>
    /// Shows the extra goals in their slots, in order, as far as there are slots: each slot's parent
    /// is shown with the goal's icon (and, with <paramref name="tooltips"/>, its tooltip); the other
    /// slots' parents are hidden.
    /// </summary>
    public static void ShowExtraGoals(List<Image?> slots, List<LevelTarget?> goals, bool tooltips)
    {
        foreach (var slot in slots) slot?.SceneObject.Parent?.SetActive(false);
        for (var i = 0; i < goals.Count && i < slots.Count; i++)
        {
            if (slots[i] is not { } slot || goals[i] is not { } goal) continue;
            SetIcon(slot, goal.icon);
            slot.SceneObject.Parent?.SetActive(true);
            if (tooltips) SetTooltip(slot.SceneObject.Parent, goal.tooltip);
        }
    }

    /// <summary>
    /// Gives the tooltip on <paramref name="holder"/> the goal's text key and localizes it again;
    /// nothing without a tooltip. A goal without a key leaves its box empty (and the box's text
    /// off, so that opening it finds no key to complain of).
    /// </summary>
    public static void SetTooltip(SceneObject? holder, string key)
    {
        if (holder?.GetComponent<Tooltip>() is null) return;
        if (holder.GetComponentInChildren<LocalizeText>(includeInactive: true) is not { } text) return;
        text.key = key;
        text.Enabled = !string.IsNullOrEmpty(key);
        if (text.Enabled) text.Localize();
        else if (text.SceneObject.GetComponent<Text>() is { } shown) shown.Value = string.Empty;
    }
}
