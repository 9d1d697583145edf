namespace Lumora.Tools.ContentFormat;

/// <summary>A comment as written, with whether an empty line came before it.</summary>
internal sealed record SyntaxComment(string Text, bool BlankLineBefore);

internal enum SyntaxKind { Object, Array, Scalar }

/// <summary>
/// A value of a content document as written: scalars keep their exact source text (so a number
/// reads back to the same value and a string keeps its escapes), containers keep their comments
/// and whether the author wrote them on one line.
/// </summary>
internal sealed class SyntaxValue
{
    public SyntaxKind Kind { get; init; }

    /// <summary>The source text of a scalar: a number, a string with its quotes, true, false or null.</summary>
    public string Text { get; init; } = "";

    public List<SyntaxEntry> Entries { get; } = new();

    /// <summary>Comments after the last entry, before the closing bracket.</summary>
    public List<SyntaxComment> Dangling { get; } = new();

    public bool WrittenOnOneLine { get; set; }

    public bool IsNumber => Kind == SyntaxKind.Scalar && Text.Length > 0 && (char.IsAsciiDigit(Text[0]) || Text[0] == '-');

    public bool IsEmptyContainer => Kind != SyntaxKind.Scalar && Entries.Count == 0 && Dangling.Count == 0;

    public bool IsNumberList => Kind == SyntaxKind.Array && Entries.Count > 0 && Entries.TrueForAll(e => e.Value.IsNumber);

    public bool HasComments()
    {
        if (Dangling.Count > 0) return true;
        foreach (var entry in Entries)
            if (entry.Leading.Count > 0 || entry.Trailing.Count > 0 || entry.Value.HasComments()) return true;
        return false;
    }
}

/// <summary>A member of an object (with its key, quotes included) or an item of a list (no key).</summary>
internal sealed class SyntaxEntry(string? key, SyntaxValue value)
{
    public string? Key { get; } = key;
    public SyntaxValue Value { get; } = value;
    public List<SyntaxComment> Leading { get; } = new();

    /// <summary>Comments written on the entry's last line, after its value or comma.</summary>
    public List<SyntaxComment> Trailing { get; } = new();

    public bool BlankLineBefore { get; set; }
}

/// <summary>A whole document: the comments above the root value, the root, and those after it.</summary>
internal sealed class SyntaxDocument(List<SyntaxComment> leading, SyntaxValue root, List<SyntaxComment> trailing)
{
    public List<SyntaxComment> Leading { get; } = leading;
    public SyntaxValue Root { get; } = root;
    public List<SyntaxComment> Trailing { get; } = trailing;
}
