using Lumora.Engine.Content;
using Lumora.Engine.Localization;

namespace Lumora.Game.Presentation.Localization;

/// <summary>
/// A data asset holding one set of language tables, such as a house's texts
/// ("House1/Localization.asset"): per language, a list of terms and their texts.
/// <see cref="CreateSource"/> makes the localization package's source from it; the asset itself
/// is a definition and is never changed.
/// </summary>
public sealed class LanguageSourceAsset : DataAsset
{
    /// <summary>One table per language.</summary>
    public List<Table> languages = new();

    /// <summary>A new source with every table of this asset, under <paramref name="sourceName"/> (the package keeps one source per name).</summary>
    public LanguageSource CreateSource(string sourceName)
    {
        var source = new LanguageSource(sourceName);
        foreach (var table in languages)
        {
            if (table is null || string.IsNullOrEmpty(table.language)) continue;
            foreach (var term in table.terms)
                if (term is not null && !string.IsNullOrEmpty(term.term)) source.SetTerm(table.language, term.term, term.text ?? string.Empty);
        }
        return source;
    }

    /// <summary>The texts of one language.</summary>
    [Serializable]
    public sealed class Table
    {
        /// <summary>The language's English name ("English", "Russian").</summary>
        public string language = string.Empty;

        public List<Term> terms = new();
    }

    /// <summary>One term and its text; a backslash followed by n in the text is a line break.</summary>
    [Serializable]
    public sealed class Term
    {
        public string term = string.Empty;

        public string text = string.Empty;
    }
}
