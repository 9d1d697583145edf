using Lumora.Engine.Hosting;
using Lumora.Engine.Localization;

namespace Lumora.Game.Presentation.Localization;

/// <summary>
/// The least stand-in for the localization facade until it lands: <see cref="Initialize"/> sets
/// the running application's language and <see cref="GetString"/> looks a term up in its
/// localization package (the house texts the assembler adds), answering the caller's default for
/// a term found nowhere. The facade's own tables, the runtime values and the localizing
/// components come with the facade.
/// </summary>
public static class Localizer
{
    private static string language = LanguageNames.Fallback;
    private static bool inited;

    /// <summary>Makes <paramref name="lang"/> the language of every later look-up; null stands for the system language.</summary>
    public static void Initialize(string? lang)
    {
        var manager = Application.Current?.Localization();
        if (manager is not null) manager.CurrentLanguage = lang;
        language = string.IsNullOrEmpty(lang) ? manager?.SystemLanguage ?? LanguageNames.Fallback : lang;
        inited = true;
    }

    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    public static bool Inited() => inited;

    /// <summary>The language in force after the last <see cref="Initialize"/>.</summary>
    public static string Language() => language;

    /// <summary>The text of <paramref name="sName"/>, or <paramref name="defaultValue"/>; a backslash followed by n becomes a line break.</summary>
    public static string GetString(string sName, string defaultValue, string? overrideLang = null)
    {
        var text = Application.Current?.Localization().GetTranslation(sName, overrideLang) ?? defaultValue ?? string.Empty;
        return text.Replace("\\n", "\n", StringComparison.Ordinal);
    }
}
