/*
 * Parses one document in a single forward pass over its bytes, turning tokens into nodes by
 * recursion. Parse first indexes where the lines start, then ReadValue looks up each token's byte
 * offset there to give its node a line. Two kinds of problem part ways here: a syntax error ends
 * the parse with a null tree, while a repeated key adds an error and the tree is still returned.
 * So a non-null tree does not mean that the error list stayed empty. No state is held between
 * calls.
 */
using System.Text;
using System.Text.Json;

namespace Lumora.Engine.Content;

/// <summary>
/// Reads a document's bytes into a <see cref="ContentNode"/> tree with line numbers. Comments
/// (// and /* */) and trailing commas are allowed, since people write these files by hand.
/// </summary>
internal static class ContentJson
{
    /// <summary>
    /// Deeper nesting makes the reader throw, which Parse reports as a syntax error; this also
    /// bounds the recursion of ReadValue.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>The tree, or null with the syntax error added to <paramref name="errors"/>.</summary>
    public static ContentNode? Parse(byte[] bytes, string file, List<ContentError> errors)
    {
        var span = bytes.AsSpan();
        // Utf8JsonReader does not accept a byte order mark, so it is cut off before the line index
        // is built; token offsets and line starts then count from the same byte.
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        if (span.Trim(" \t\r\n"u8).IsEmpty)
        {
            errors.Add(new ContentError(file, "$", 1, "the document is empty"));
            return null;
        }
        var lines = LineStarts(span);
        var reader = new Utf8JsonReader(span, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = MaxDepth,
        });
        try
        {
            if (!reader.Read())
            {
                errors.Add(new ContentError(file, "$", 1, "the document is empty"));
                return null;
            }
            var root = ReadValue(ref reader, lines, file, new List<(string?, int)>(), errors);
            // The reader itself rejects anything after the first value on the final read.
            while (reader.Read()) { }
            return root;
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? (int)l + 1 : 1;
            errors.Add(new ContentError(file, "$", line, "not valid JSON: " + StripPosition(e.Message)));
            return null;
        }
    }

    /// <param name="trail">The keys and indices down to this value; turned into a JSON path only for an error.</param>
    private static ContentNode ReadValue(ref Utf8JsonReader reader, List<int> lines, string file, List<(string? Key, int Index)> trail, List<ContentError> errors)
    {
        // Taken before any child is read, since the reader moves on: an object or array gets the
        // line of its opening bracket.
        var line = LineOf(lines, reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var members = new List<KeyValuePair<string, ContentNode>>();
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = reader.GetString()!;
                    var keyLine = LineOf(lines, reader.TokenStartIndex);
                    reader.Read();
                    trail.Add((key, 0));
                    var value = ReadValue(ref reader, lines, file, trail, errors);
                    trail.RemoveAt(trail.Count - 1);
                    // The first value wins: {"a": 1, "a": 2} keeps 1 and adds an error at the
                    // second key's line. The second value has to be read even so, to move the
                    // reader past it.
                    var duplicate = false;
                    foreach (var m in members)
                        if (m.Key == key) { duplicate = true; break; }
                    if (duplicate) errors.Add(new ContentError(file, JsonPath(trail) + "." + key, keyLine, $"'{key}' is given twice"));
                    else members.Add(new(key, value));
                }
                return new ContentNode(ContentNodeKind.Object, line) { Members = members };
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<ContentNode>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    trail.Add((null, items.Count));
                    items.Add(ReadValue(ref reader, lines, file, trail, errors));
                    trail.RemoveAt(trail.Count - 1);
                }
                return new ContentNode(ContentNodeKind.Array, line) { Items = items };
            }
            case JsonTokenType.String:
                return new ContentNode(ContentNodeKind.String, line) { Text = reader.GetString()! };
            case JsonTokenType.Number:
                // The digits stay as written, so no precision is lost or number type chosen here.
                return new ContentNode(ContentNodeKind.Number, line) { Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True:
                return new ContentNode(ContentNodeKind.Bool, line) { BoolValue = true };
            case JsonTokenType.False:
                return new ContentNode(ContentNodeKind.Bool, line) { BoolValue = false };
            default:
                return new ContentNode(ContentNodeKind.Null, line);
        }
    }

    /// <summary>
    /// A null key marks an array step: ("objects", 0), (null, 2) gives "$.objects[2]".
    /// </summary>
    private static string JsonPath(List<(string? Key, int Index)> trail)
    {
        var path = new StringBuilder("$");
        foreach (var (key, index) in trail)
        {
            if (key is not null) path.Append('.').Append(key);
            else path.Append('[').Append(index.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(']');
        }
        return path.ToString();
    }

    private static List<int> LineStarts(ReadOnlySpan<byte> span)
    {
        var starts = new List<int> { 0 };
        for (var i = 0; i < span.Length; i++)
            if (span[i] == (byte)'\n') starts.Add(i + 1);
        return starts;
    }

    private static int LineOf(List<int> starts, long offset)
    {
        var index = starts.BinarySearch((int)offset);
        return (index >= 0 ? index : ~index - 1) + 1;
    }

    // The reader's message ends in its own 0-based "LineNumber: .. | BytePositionInLine: .."; our line is 1-based.
    private static string StripPosition(string message)
    {
        var at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (at > 0 ? message[..at] : message).Trim();
    }
}
