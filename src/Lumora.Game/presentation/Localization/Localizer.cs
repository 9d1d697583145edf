using System.Diagnostics.CodeAnalysis;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Localization;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Localization;

/// <summary>
/// The localization facade: every text the player reads is looked up here by key. A look-up asks
/// the facade's own table first (the built-in language tables and the runtime values given to
/// <see cref="SetString"/>, such as the mother's name), then the localization package of the
/// running application (the houses' language sources), and finally answers the caller's default.
/// <para>
/// The assembler calls <see cref="Initialize"/> once per scene load with the stored language. Each
/// call rebuilds the own table, so runtime values must be set again by their owners after it. A
/// language with no table falls back to "English". Using <see cref="GetString"/> or
/// <see cref="SetString"/> before the first <see cref="Initialize"/> initializes with the system
/// language and warns. All operations are static; the table lives on a component of the object
/// "Localizer", which survives scene loads. Main thread only.
/// </para>
/// </summary>
public sealed class Localizer : Component
{
    private const string IconTerm = "LanguageIcon";

    private static Localizer? instance;
    private static string language = LanguageNames.Fallback;
    private static Localization[]? localizations;
    private static Func<IReadOnlyList<Localization>> resources = () => BuiltInLocalizations.Load();

    private readonly Dictionary<string, string> dictionary = new(StringComparer.Ordinal);

    /// <summary>
    /// Where the language tables come from, read once on the first <see cref="Initialize"/> and
    /// kept for the life of the process; default the built-in folder "Localization" of the content.
    /// Setting it forgets the tables read so far.
    /// </summary>
    public static Func<IReadOnlyList<Localization>> Resources
    {
        get => resources;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            resources = value;
            localizations = null;
            currentLocalization = null;
        }
    }

    /// <summary>
    /// Finds an asset of the package by name (the sprite named by a language's "LanguageIcon"
    /// term); none by default.
    /// </summary>
    public static Func<string, object?>? AssetFinder { get; set; }

    /// <summary>The table read last by <see cref="Initialize"/>; null when none matched.</summary>
    public static Localization? currentLocalization { get; private set; }

    /// <summary>(Re)builds the own table for <paramref name="lang"/>; null stands for the system language.</summary>
    /// <exception cref="InvalidOperationException">No application is running.</exception>
    public static void Initialize(string? lang)
    {
        Log.Info("-------> Initialize localizer " + LogText.Escape(lang));
        var app = Application.Current ?? throw new InvalidOperationException("The localizer needs a running application.");
        if (!IsUsable(instance))
        {
            var holder = app.Scene.CreateObject("Localizer");
            app.Scene.KeepAcrossLoads(holder);
            instance = holder.AddComponent<Localizer>();
        }
        // The package gets the language as asked, even when the own table falls back to English.
        var package = app.Localization();
        package.CurrentLanguage = lang;
        var table = instance!.dictionary;
        table.Clear();
        language = lang ?? package.SystemLanguage;
        localizations ??= LoadResources();

        if (ReadTables(language, table)) return;
        Log.Warning("[Localizer] No language table for " + LogText.Escape(language) + "; the texts are in " + LanguageNames.Fallback);
        language = LanguageNames.Fallback;
        if (ReadTables(language, table)) return;
        Log.Error("Localizations failes not found!");
    }

    /// <summary>
    /// The text of <paramref name="sName"/>: the own table's value as stored; else the package's
    /// translation (in <paramref name="overrideLang"/> when given) or <paramref name="defaultValue"/>,
    /// each with backslash-n turned into a line break.
    /// </summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public static string? GetString(string sName, string? defaultValue, string? overrideLang = null)
    {
        var table = EnsureInitialized();
        if (sName is not null && table.dictionary.TryGetValue(sName, out var own)) return own;
        if (Package().TryGetTranslation(sName, out var translated, overrideLang)) return Unescape(translated);
        return defaultValue is null ? null : Unescape(defaultValue);
    }

    /// <summary>Adds or replaces one entry of the own table; the value is answered unchanged (no escapes are turned).</summary>
    public static void SetString(string sName, string str)
    {
        ArgumentNullException.ThrowIfNull(sName);
        EnsureInitialized().dictionary[sName] = str ?? string.Empty;
    }

    /// <summary>Whether the facade has been initialized (in the running application).</summary>
    public static bool Inited() => IsUsable(instance);

    /// <summary>The language in force after the last <see cref="Initialize"/>: the one asked for, or "English" after the fallback.</summary>
    public static string Language() => language;

    /// <summary>Every language of the package, skipping disabled ones.</summary>
    public static IReadOnlyList<string> GetLanguages() => Package().GetLanguages(skipDisabled: true);

    /// <summary>The icon of <paramref name="lang"/> (null: <see cref="Language"/>): the asset named by the package's "LanguageIcon" term.</summary>
    public static Sprite? GetLanguageIcon(string? lang = null)
    {
        var name = Package().GetTranslation(IconTerm, lang ?? language);
        return FindTranslatedObject<Sprite>(name);
    }

    private static T? FindTranslatedObject<T>(string? value) where T : class
    {
        if (string.IsNullOrEmpty(value)) return null;
        return AssetFinder?.Invoke(value) as T;
    }

    private static Localizer EnsureInitialized()
    {
        if (IsUsable(instance)) return instance!;
        var app = Application.Current ?? throw new InvalidOperationException("The localizer needs a running application.");
        Initialize(app.Localization().SystemLanguage);
        Log.Warning("Localizer not initialized");
        return instance!;
    }

    private static LocalizationManager Package() =>
        (Application.Current ?? throw new InvalidOperationException("The localizer needs a running application.")).Localization();

    private static Localization[] LoadResources()
    {
        var loaded = resources();
        var list = new List<Localization>(loaded?.Count ?? 0);
        if (loaded is not null)
            foreach (var l in loaded)
                if (l is not null) list.Add(l);
        return list.ToArray();
    }

    // Every table of the language is read, in order, so a later one overrides an earlier one.
    private static bool ReadTables(string lang, Dictionary<string, string> table)
    {
        var matched = false;
        foreach (var localization in localizations!)
        {
            if (!string.Equals(localization.language, lang, StringComparison.Ordinal)) continue;
            currentLocalization = localization;
            ReadTable(localization, table);
            matched = true;
        }
        return matched;
    }

    private static void ReadTable(Localization localization, Dictionary<string, string> table)
    {
        var lines = localization.asset.Split('\n');
        var skipped = 0;
        var firstSkipped = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var fields = lines[i].Split('\t');
            if (fields.Length < 2)
            {
                if (lines[i].TrimEnd('\r').Length > 0 && skipped++ == 0) firstSkipped = i + 1;
                continue;
            }
            var value = fields[1];
            // Tables saved with CRLF end every text with a CR that no one wants to see.
            if (value.EndsWith('\r')) value = value[..^1];
            table[fields[0]] = Unescape(value);
        }
        if (skipped > 0)
            Log.Warning($"[Localizer] The {localization.language} table has {skipped} line(s) without a TAB (the first is line {firstSkipped}); they are skipped.");
    }

    private static string Unescape(string text) => text.Contains("\\n", StringComparison.Ordinal) ? text.Replace("\\n", "\n", StringComparison.Ordinal) : text;

    // An instance left over from an application that has ended counts as none.
    private static bool IsUsable(Localizer? candidate) =>
        candidate.IsAlive() && candidate!.Scene is { } scene && scene.Application == Application.Current;
}
