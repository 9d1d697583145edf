using System.Text;

namespace Lumora.Game.Story.TypedText;

/// <summary>What the typed text needs to know of the UI's rich-text tags.</summary>
internal static class RichTextTags
{
    /// <summary>
    /// The length of the tag starting at <paramref name="at"/> ('&lt;', then no other '&lt;' up to
    /// the '&gt;' that closes it, as the text renderer reads tags), or 0 when none starts there.
    /// </summary>
    public static int TagLength(string text, int at)
    {
        if (at >= text.Length || text[at] != '<') return 0;
        for (var i = at + 1; i < text.Length; i++)
        {
            if (text[i] == '>') return i + 1 - at;
            if (text[i] == '<') return 0;
        }
        return 0;
    }

    /// <summary>The text without its colour tags, so nothing in a hidden rest paints itself visible.</summary>
    public static string WithoutColours(string text)
    {
        if (text.IndexOf('<', StringComparison.Ordinal) < 0) return text;
        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var tag = TagLength(text, i);
            if (tag > 0 && IsColour(text.AsSpan(i + 1, tag - 2)))
            {
                i += tag;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    private static bool IsColour(ReadOnlySpan<char> tag) =>
        tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) || tag.Equals("/color", StringComparison.OrdinalIgnoreCase);
}
