namespace Lumora.Engine.Content;

internal enum ContentNodeKind
{
    Object,
    Array,
    String,
    Number,
    Bool,
    Null,
}

/// <summary>
/// One value of a parsed document, with the line it starts on. The loader's own small tree:
/// the framework's JSON trees do not keep line numbers, and every error must name its line.
/// </summary>
internal sealed class ContentNode
{
    private static readonly List<KeyValuePair<string, ContentNode>> noMembers = new();
    private static readonly List<ContentNode> noItems = new();

    public ContentNode(ContentNodeKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public ContentNodeKind Kind { get; }

    public int Line { get; }

    /// <summary>The text of a string, or the raw token of a number (read later in the invariant culture).</summary>
    public string Text { get; init; } = string.Empty;

    public bool BoolValue { get; init; }

    public List<KeyValuePair<string, ContentNode>> Members { get; init; } = noMembers;

    public List<ContentNode> Items { get; init; } = noItems;

    public bool IsNull => Kind == ContentNodeKind.Null;

    /// <summary>A number written without a fraction or an exponent.</summary>
    public bool IsInteger => Kind == ContentNodeKind.Number && Text.AsSpan().IndexOfAny('.', 'e', 'E') < 0;

    public ContentNode? Get(string key)
    {
        foreach (var m in Members)
            if (m.Key == key) return m.Value;
        return null;
    }

    /// <summary>How the value reads in an error message: "a string", "a list", ...</summary>
    public string Describe() => Kind switch
    {
        ContentNodeKind.Object => "an object",
        ContentNodeKind.Array => "a list",
        ContentNodeKind.String => Text.Length <= 40 ? $"the string \"{Text}\"" : $"the string \"{Text[..37]}...\"",
        ContentNodeKind.Number => "the number " + Text,
        ContentNodeKind.Bool => BoolValue ? "true" : "false",
        _ => "null",
    };
}
