using System.Diagnostics.CodeAnalysis;
using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Localization;

/// <summary>
/// A named set of language tables (term → text, one table per language), such as the texts of
/// one house. Texts are kept as written: escape sequences such as a backslash followed by n are
/// left for the game's text facade to turn into line breaks. Language names are English names
/// ("English", "Russian") compared without regard to case. Main thread only.
/// </summary>
public sealed class LanguageSource
{
    private readonly List<Table> tables = new();

    public LanguageSource(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    /// <summary>The source's name; a manager holds one source per name.</summary>
    public string Name { get; }

    /// <summary>The languages with a table, in the order they were first added.</summary>
    public IReadOnlyList<string> Languages => tables.ConvertAll(t => t.Language);

    public bool HasLanguage(string language) => Find(language) is not null;

    /// <summary>Whether the language is offered in language lists; a source's languages start enabled.</summary>
    public bool IsLanguageEnabled(string language) => Find(language)?.Enabled ?? false;

    /// <summary>Hides a language from language lists (or shows it again); its texts still answer look-ups.</summary>
    public void SetLanguageEnabled(string language, bool enabled)
    {
        var table = Find(language);
        if (table is not null) table.Enabled = enabled;
    }

    /// <summary>Adds or replaces one text, making the language's table when it has none.</summary>
    public void SetTerm(string language, string term, string text)
    {
        ArgumentNullException.ThrowIfNull(term);
        ArgumentNullException.ThrowIfNull(text);
        TableOf(language).Terms[term] = text;
    }

    /// <summary>The text of a term in one language; false when this source has none.</summary>
    public bool TryGetTerm(string language, string term, [NotNullWhen(true)] out string? text)
    {
        text = null;
        return term is not null && Find(language) is { } table && table.Terms.TryGetValue(term, out text);
    }

    /// <summary>The number of terms in a language's table (0 when it has none).</summary>
    public int TermCount(string language) => Find(language)?.Terms.Count ?? 0;

    /// <summary>
    /// Reads a table of lines "term&lt;TAB&gt;text" separated by LF into a language. A CR ending a
    /// line is dropped, so files saved with CRLF read the same; a byte-order mark is dropped; empty
    /// lines are skipped; text after a second TAB is ignored. A line without a TAB or with an
    /// empty term is skipped with a warning naming the source and the line number; a term given
    /// twice keeps its later text, with a warning. Returns the number of entries read.
    /// </summary>
    /// <param name="origin">Names the table in warnings; default the source's name.</param>
    public int LoadTable(string language, string text, string? origin = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var terms = TableOf(language).Terms;
        var where = $"{origin ?? Name} ({language})";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var count = 0;
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw;
            if (lineNumber == 1 && line.StartsWith('\uFEFF')) line = line[1..];
            if (line.EndsWith('\r')) line = line[..^1];
            if (line.Length == 0) continue;
            var tab = line.IndexOf('\t');
            if (tab < 0)
            {
                Log.Warning($"[Localization] {where}, line {lineNumber}: no TAB between term and text; skipped.");
                continue;
            }
            if (tab == 0)
            {
                Log.Warning($"[Localization] {where}, line {lineNumber}: the term is empty; skipped.");
                continue;
            }
            var term = line[..tab];
            var value = line[(tab + 1)..];
            var second = value.IndexOf('\t');
            if (second >= 0) value = value[..second];
            if (!seen.Add(term)) Log.Warning($"[Localization] {where}, line {lineNumber}: '{term}' is given again; the later text wins.");
            terms[term] = value;
            count++;
        }
        return count;
    }

    /// <summary>
    /// Reads a table file (UTF-8) with <see cref="LoadTable"/>; a file that cannot be read is
    /// logged and leaves the source as it was. Returns whether the file was read.
    /// </summary>
    public bool LoadTableFile(string language, string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"[Localization] The {language} table of '{Name}' could not be read from {path}: {e.Message}");
            return false;
        }
        LoadTable(language, text, $"{Name} {Path.GetFileName(path)}");
        return true;
    }

    public override string ToString() => Name;

    private Table? Find(string language)
    {
        if (language is null) return null;
        foreach (var t in tables)
            if (string.Equals(t.Language, language, StringComparison.OrdinalIgnoreCase)) return t;
        return null;
    }

    private Table TableOf(string language)
    {
        ArgumentException.ThrowIfNullOrEmpty(language);
        var table = Find(language);
        if (table is null)
        {
            table = new Table(language);
            tables.Add(table);
        }
        return table;
    }

    private sealed class Table(string language)
    {
        public string Language { get; } = language;

        public bool Enabled { get; set; } = true;

        public Dictionary<string, string> Terms { get; } = new(StringComparer.Ordinal);
    }
}
