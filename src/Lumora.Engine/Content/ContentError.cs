using System.Globalization;

namespace Lumora.Engine.Content;

/// <summary>
/// One problem found in a content document: the document file (relative to the content root),
/// the JSON path of the offending value (such as "$.objects[0].components[1].fields.loadingTime"),
/// its 1-based line (0 when the problem is the file as a whole) and what is wrong.
/// </summary>
public sealed record ContentError(string File, string JsonPath, int Line, string Message)
{
    public override string ToString() => Line > 0
        ? string.Create(CultureInfo.InvariantCulture, $"{File}:{Line}: {JsonPath}: {Message}")
        : $"{File}: {Message}";
}
