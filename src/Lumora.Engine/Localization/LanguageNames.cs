using System.Globalization;

namespace Lumora.Engine.Localization;

/// <summary>
/// Names languages the way the game stores and compares them: by English name ("English",
/// "Russian"). Reads the desktop's language from the locale variables or the user interface
/// culture; anything unknown is "English".
/// </summary>
public static class LanguageNames
{
    public const string Fallback = "English";

    // ISO 639 codes (with the old codes some systems still report) to English names.
    private static readonly Dictionary<string, string> byCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["zh"] = "Chinese", ["hr"] = "Croatian", ["cs"] = "Czech", ["da"] = "Danish",
        ["nl"] = "Dutch", ["en"] = "English", ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish",
        ["fr"] = "French", ["de"] = "German", ["el"] = "Greek", ["he"] = "Hebrew", ["iw"] = "Hebrew",
        ["hi"] = "Hindi", ["hu"] = "Hungarian", ["is"] = "Icelandic", ["id"] = "Indonesian", ["in"] = "Indonesian",
        ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian",
        ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian", ["pl"] = "Polish", ["pt"] = "Portuguese",
        ["ro"] = "Romanian", ["ru"] = "Russian", ["sr"] = "Serbian", ["sk"] = "Slovak", ["sl"] = "Slovenian",
        ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian",
        ["vi"] = "Vietnamese",
    };

    // The order in which a POSIX program decides the language of its messages.
    private static readonly string[] localeVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>
    /// The language of a locale name such as "ru_RU.UTF-8", "de-DE", "pt_BR@euro" or "fr";
    /// "English" for "C", "POSIX", an empty value or a language not in the table.
    /// </summary>
    public static string FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return Fallback;
        var text = locale.Trim();
        var end = text.IndexOfAny(new[] { '_', '-', '.', '@', ':' });
        var code = end < 0 ? text : text[..end];
        return byCode.TryGetValue(code, out var name) ? name : Fallback;
    }

    /// <summary>The language of a culture; "English" for the invariant culture or one not in the table.</summary>
    public static string FromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        return string.IsNullOrEmpty(culture.Name) ? Fallback : FromLocale(culture.Name);
    }

    /// <summary>
    /// The desktop's language: the first of LC_ALL, LC_MESSAGES and LANG that is set, else the user
    /// interface culture.
    /// </summary>
    /// <param name="environment">Reads a variable; default the process environment.</param>
    /// <param name="uiCulture">Default <see cref="CultureInfo.CurrentUICulture"/>.</param>
    public static string Detect(Func<string, string?>? environment = null, CultureInfo? uiCulture = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var variable in localeVariables)
        {
            var value = environment(variable);
            if (!string.IsNullOrWhiteSpace(value)) return FromLocale(value);
        }
        return FromCulture(uiCulture ?? CultureInfo.CurrentUICulture);
    }
}
