using System.Text;
using System.Text.Json;

namespace Lumora.Tools.Tests.ContentFormat;

/// <summary>
/// A document as the game's loader sees it (comments skipped, trailing commas allowed, numbers by
/// their text), written out as one canonical line so two layouts of one tree compare equal.
/// </summary>
internal static class LoadedTree
{
    private static readonly JsonDocumentOptions LoaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    public static string Of(string text)
    {
        using var document = JsonDocument.Parse(text.TrimStart('\uFEFF'), LoaderOptions);
        var tree = new StringBuilder();
        Append(document.RootElement, tree);
        return tree.ToString();
    }

    private static void Append(JsonElement element, StringBuilder tree)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                tree.Append('{');
                foreach (var member in element.EnumerateObject())
                {
                    tree.Append(JsonSerializer.Serialize(member.Name)).Append(':');
                    Append(member.Value, tree);
                    tree.Append(',');
                }
                tree.Append('}');
                break;
            case JsonValueKind.Array:
                tree.Append('[');
                foreach (var item in element.EnumerateArray())
                {
                    Append(item, tree);
                    tree.Append(',');
                }
                tree.Append(']');
                break;
            case JsonValueKind.String:
                tree.Append("s:").Append(JsonSerializer.Serialize(element.GetString()));
                break;
            default:
                // Numbers keep their text: the loader parses "0.0" and "0" for the field's own type.
                tree.Append(element.GetRawText());
                break;
        }
    }
}
