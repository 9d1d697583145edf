/*
 * Checks how the rich text parser splits a string into styled segments. Each case parses its input
 * and passes the segments to Describe, which writes text and styles as one compact string to
 * compare with the expected one. Malformed or unknown tags must come out as ordinary characters.
 */
using System.Globalization;
using System.Text;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

public class RichTextParserTests
{
    /// <summary>
    /// Six colour digits get an opaque alpha, so #FF0000 reads FF0000FF. An open tag without a
    /// close styles the text to the end, while a close without an open stays as text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<color=#FF0000>red</color>b", "a|red@FF0000FF|b")]
    [InlineData("<color=#00FF0080>half</color>", "half@00FF0080")]
    [InlineData("ab<color=#ff000000>cde</color>", "ab|cde@FF000000")]
    [InlineData("<b>bold</b> not", "bold+b| not")]
    [InlineData("<size=30>big</size>", "big~30")]
    [InlineData("<color=#FF0000>r<b>rb</b></color>", "r@FF0000FF|rb@FF0000FF+b")]
    [InlineData("<color=#FF0000>a<color=#0000FF>b</color>c</color>", "a@FF0000FF|b@0000FFFF|c@FF0000FF")]
    [InlineData("<B>x</B>", "x+b")]
    [InlineData("<b>open", "open+b")]
    [InlineData("<i>it</i>", "<i>it</i>")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x</color>")]
    [InlineData("<color=#FF00>x", "<color=#FF00>x")]
    [InlineData("<color=red>x", "<color=red>x")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("x</b>", "x</b>")]
    [InlineData("a<b", "a<b")]
    [InlineData("<<b>x</b>", "<|x+b")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("", "")]
    public void TagsBecomeStylesAndAnythingElseStaysVisible(string input, string expected)
    {
        var segments = new List<TextSegment>();
        new RichTextParser().Parse(input, true, segments);
        Assert.Equal(expected, Describe(input, segments));
    }

    [Fact]
    public void WithoutRichTextTagsAreJustCharacters()
    {
        var segments = new List<TextSegment>();
        new RichTextParser().Parse("<b>x</b>", false, segments);
        Assert.Equal("<b>x</b>", Describe("<b>x</b>", segments));
    }

    private static string Describe(string text, List<TextSegment> segments)
    {
        var sb = new StringBuilder();
        foreach (var s in segments)
        {
            if (sb.Length > 0) sb.Append('|');
            // A segment holds a start and length into the input, so the same string that was
            // parsed must be passed here.
            sb.Append(text, s.Start, s.Length);
            if (s.HasColor) sb.Append('@').Append(s.Color.ToHex().AsSpan(1));
            if (s.Bold) sb.Append("+b");
            if (s.Size > 0) sb.Append('~').Append(s.Size.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
