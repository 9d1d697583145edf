using System.Text.RegularExpressions;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The mother's name as the settings and the name entry keep it: stored under
/// "SelectedMotherName", and handed to the dialogues as the run-time text of
/// "mother_lillian_dialogue_name" only when every character passes the name rule, which the
/// stored value is checked against as well as typing (a stored value is outside input).
/// </summary>
public static class MotherName
{
    /// <summary>The characters a name may hold, one at a time.</summary>
    public const string DefaultPattern = "[0-9a-zA-Zа-яА-Я]";

    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(100);
    private static Regex? rule;

    /// <summary>The stored name; empty when none.</summary>
    public static string Stored => EngineApplication.Current?.Settings?.GetString(OptionsPanelControl.SELECTED_MOTHER_NAME_KEY, string.Empty) ?? string.Empty;

    /// <summary>Whether <paramref name="c"/> passes <paramref name="pattern"/>; a broken pattern passes nothing (and is logged).</summary>
    public static bool Allows(char c, string? pattern = null)
    {
        var regex = Rule(pattern ?? DefaultPattern);
        if (regex is null) return false;
        try
        {
            return regex.IsMatch(c.ToString());
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>Whether every character of <paramref name="name"/> passes the rule (an empty name does).</summary>
    public static bool IsValid(string name, string? pattern = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var c in name)
            if (!Allows(c, pattern)) return false;
        return true;
    }

    /// <summary>
    /// Makes <paramref name="name"/> the dialogues' name when it passes the rule; a name that does
    /// not is logged and left out, so the dialogues keep the name they had.
    /// </summary>
    public static void GiveToDialogues(string name, string? pattern = null)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (!IsValid(name, pattern))
        {
            Log.Warning("[MotherName] The name \"" + LogText.Escape(name) + "\" has characters a name may not hold; the dialogues keep their name");
            return;
        }
        Presentation.Localization.Localizer.SetString(OptionsPanelControl.DEFAULT_MOTHER_NAME_KEY, name);
    }

    /// <summary>Shows a name on a text as it was typed: markup in it is never read as markup.</summary>
    public static void Show(Text? text, string name)
    {
        if (!text.IsAlive()) return;
        text!.SupportRichText = false;
        text.Value = name;
    }

    private static Regex? Rule(string pattern)
    {
        if (rule is not null && string.Equals(rule.ToString(), pattern, StringComparison.Ordinal)) return rule;
        try
        {
            rule = new Regex(pattern, RegexOptions.CultureInvariant, MatchTimeout);
        }
        catch (ArgumentException e)
        {
            Log.Error("[MotherName] The name rule \"" + LogText.Escape(pattern) + "\" is not a pattern (" + e.Message + "); no character passes");
            rule = null;
        }
        return rule;
    }
}
