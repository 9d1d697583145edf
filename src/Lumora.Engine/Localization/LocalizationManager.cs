using System.Diagnostics.CodeAnalysis;

namespace Lumora.Engine.Localization;

/// <summary>
/// The localization package of one application: its language sources, the current language and
/// term look-up. Reach it through <see cref="ApplicationLocalization.Localization"/>; it lives as
/// long as the application, across scene loads.
/// <para>
/// A look-up asks the sources in the order they were added, first in the requested language, then
/// (when that differs) in <see cref="FallbackLanguage"/>; a term found nowhere answers false or
/// null, and the caller decides what to show. Main thread only.
/// </para>
/// </summary>
public sealed class LocalizationManager
{
    private readonly List<LanguageSource> sources = new();
    private string? currentLanguage;

    /// <param name="systemLanguage">The desktop's language by English name (see <see cref="LanguageNames"/>).</param>
    public LocalizationManager(string systemLanguage = LanguageNames.Fallback)
    {
        SystemLanguage = string.IsNullOrEmpty(systemLanguage) ? LanguageNames.Fallback : systemLanguage;
    }

    /// <summary>The desktop's language, by English name.</summary>
    public string SystemLanguage { get; }

    /// <summary>
    /// The language look-ups answer in, by English name. Setting null or the empty string selects
    /// <see cref="SystemLanguage"/>; a language no source has is kept as set (look-ups then fall
    /// back).
    /// </summary>
    [AllowNull]
    public string CurrentLanguage
    {
        get => currentLanguage ?? SystemLanguage;
        set => currentLanguage = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>The language asked when a term has no text in the requested one; "English" unless set.</summary>
    public string FallbackLanguage { get; set; } = LanguageNames.Fallback;

    /// <summary>The sources, in look-up order.</summary>
    public IReadOnlyList<LanguageSource> Sources => sources;

    /// <summary>
    /// Adds a source at the end of the look-up order. A source with the same name as one already
    /// added takes that one's place, so adding a house's texts again after a reset does not stack.
    /// </summary>
    public void AddSource(LanguageSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var index = IndexOf(source.Name);
        if (index >= 0) sources[index] = source;
        else sources.Add(source);
    }

    /// <summary>Removes the source with this source's name; false when there was none.</summary>
    public bool RemoveSource(LanguageSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var index = IndexOf(source.Name);
        if (index < 0) return false;
        sources.RemoveAt(index);
        return true;
    }

    public LanguageSource? FindSource(string name)
    {
        var index = IndexOf(name);
        return index < 0 ? null : sources[index];
    }

    /// <summary>The text of a term (see the class summary for the order asked).</summary>
    /// <param name="overrideLanguage">A language to ask instead of <see cref="CurrentLanguage"/>; null for the current one.</param>
    public bool TryGetTranslation(string? term, [NotNullWhen(true)] out string? text, string? overrideLanguage = null)
    {
        text = null;
        if (string.IsNullOrEmpty(term)) return false;
        var language = string.IsNullOrEmpty(overrideLanguage) ? CurrentLanguage : overrideLanguage;
        if (Find(language, term, out text)) return true;
        return !string.Equals(language, FallbackLanguage, StringComparison.OrdinalIgnoreCase) && Find(FallbackLanguage, term, out text);
    }

    /// <summary>The text of a term, or null when no source has one.</summary>
    public string? GetTranslation(string? term, string? overrideLanguage = null) =>
        TryGetTranslation(term, out var text, overrideLanguage) ? text : null;

    /// <summary>
    /// Every language of the sources, in the order first met; with <paramref name="skipDisabled"/>,
    /// only those enabled in at least one source that has them.
    /// </summary>
    public IReadOnlyList<string> GetLanguages(bool skipDisabled = true)
    {
        var result = new List<string>();
        foreach (var source in sources)
        {
            foreach (var language in source.Languages)
            {
                if (skipDisabled && !source.IsLanguageEnabled(language)) continue;
                if (!result.Contains(language, StringComparer.OrdinalIgnoreCase)) result.Add(language);
            }
        }
        return result;
    }

    private bool Find(string language, string term, [NotNullWhen(true)] out string? text)
    {
        foreach (var source in sources)
            if (source.TryGetTerm(language, term, out text)) return true;
        text = null;
        return false;
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < sources.Count; i++)
            if (string.Equals(sources[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
