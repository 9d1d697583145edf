using System.Globalization;
using Lumora.Engine.Rendering;

namespace Lumora.Engine.UI;

/// <summary>
/// Splits a rich text into styled segments. Understood tags: <c>&lt;color=#RRGGBB&gt;</c> and
/// <c>&lt;color=#RRGGBBAA&gt;</c> … <c>&lt;/color&gt;</c>, <c>&lt;b&gt;</c> … <c>&lt;/b&gt;</c>,
/// <c>&lt;size=N&gt;</c> … <c>&lt;/size&gt;</c>, nested freely; tag names ignore case. Anything
/// else that looks like a tag (an unknown name, a bad value, a closing tag with nothing open, a
/// '&lt;' without '&gt;') is shown as it is. A tag left open runs to the end of the text.
/// </summary>
internal sealed class RichTextParser
{
    private readonly List<Color> colors = new();
    private readonly List<float> sizes = new();
    private int boldDepth;

    /// <summary>Fills <paramref name="segments"/> for <paramref name="text"/>; without <paramref name="rich"/> the whole text is one plain segment.</summary>
    public void Parse(string text, bool rich, List<TextSegment> segments)
    {
        segments.Clear();
        colors.Clear();
        sizes.Clear();
        boldDepth = 0;
        if (!rich || text.IndexOf('<') < 0)
        {
            if (text.Length > 0) segments.Add(new TextSegment(0, text.Length, false, Color.White, false, 0));
            return;
        }
        var literalStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }
            var close = text.IndexOf('>', i + 1);
            var nextOpen = close < 0 ? -1 : text.IndexOf('<', i + 1, close - i - 1);
            if (close < 0 || nextOpen >= 0)
            {
                i++;
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1);
            // The style in force before the tag applies to the text before it.
            var style = CurrentStyle();
            if (!Apply(tag))
            {
                i++;
                continue;
            }
            Flush(text, literalStart, i, style, segments);
            i = close + 1;
            literalStart = i;
        }
        Flush(text, literalStart, text.Length, CurrentStyle(), segments);
    }

    private (bool HasColor, Color Color, bool Bold, float Size) CurrentStyle() =>
        (colors.Count > 0, colors.Count > 0 ? colors[^1] : Color.White, boldDepth > 0, sizes.Count > 0 ? sizes[^1] : 0);

    private static void Flush(string text, int start, int end, (bool HasColor, Color Color, bool Bold, float Size) style, List<TextSegment> segments)
    {
        if (end <= start) return;
        segments.Add(new TextSegment(start, end - start, style.HasColor, style.Color, style.Bold, style.Size));
    }

    private bool Apply(ReadOnlySpan<char> tag)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            boldDepth++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (boldDepth == 0) return false;
            boldDepth--;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0) return false;
            colors.RemoveAt(colors.Count - 1);
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count == 0) return false;
            sizes.RemoveAt(sizes.Count - 1);
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..];
            if (value.Length is not (7 or 9) || value[0] != '#') return false;
            if (!TryParseHex(value[1..], out var color)) return false;
            colors.Add(color);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            if (!float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || !float.IsFinite(size)) return false;
            sizes.Add(size);
            return true;
        }
        return false;
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = Color.White;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
