using Lumora.Engine.Rendering;

namespace Lumora.Engine.UI;

/// <summary>
/// The lines and styled runs of one text at one size and wrap width, measured with its font.
/// Positions are relative to the top-left of the text block: x to the right, line tops going
/// down (<see cref="TextLine.Top"/> is the distance from the block's top). Buffers are reused, so
/// laying out again allocates nothing once they are large enough.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<Glyph> glyphs = new();

    public List<TextLine> Lines { get; } = new();

    public List<TextRun> Runs { get; } = new();

    /// <summary>The widest line, trailing spaces not counted.</summary>
    public float Width { get; private set; }

    /// <summary>The sum of the line heights.</summary>
    public float Height { get; private set; }

    /// <summary>True when at least one visible character was laid out.</summary>
    public bool HasGlyphs => glyphs.Count > 0;

    /// <summary>
    /// Lays out <paramref name="segments"/> of <paramref name="text"/>. Lines break at '\n'; with a
    /// finite <paramref name="wrapWidth"/> they also break at the last space that keeps the line
    /// within it, or inside a word too long for a line of its own. Spaces never cause a break.
    /// </summary>
    public void Build(string text, List<TextSegment> segments, Font font, float baseSize, float lineSpacing, float wrapWidth)
    {
        glyphs.Clear();
        Lines.Clear();
        Runs.Clear();
        Width = 0;
        Height = 0;
        for (var s = 0; s < segments.Count; s++)
        {
            var seg = segments[s];
            var size = seg.Size > 0 ? seg.Size : baseSize;
            for (var i = seg.Start; i < seg.Start + seg.Length; i++)
            {
                var ch = text[i];
                var advance = ch == '\n' ? 0 : font.MeasureWidth(text.AsSpan(i, 1), size);
                glyphs.Add(new Glyph(i, s, ch, advance, size));
            }
        }

        var wrap = wrapWidth > 0 && float.IsFinite(wrapWidth);
        var lineStart = 0;
        var width = 0f;
        var lastBreak = -1;
        var i2 = 0;
        while (i2 < glyphs.Count)
        {
            var g = glyphs[i2];
            if (g.Char == '\n')
            {
                EmitLine(lineStart, i2, segments, font, baseSize, lineSpacing, g.Index + 1);
                lineStart = i2 + 1;
                width = 0;
                lastBreak = -1;
                i2++;
                continue;
            }
            if (wrap && g.Char != ' ' && i2 > lineStart && width + g.Advance > wrapWidth + 0.001f)
            {
                if (lastBreak >= lineStart)
                {
                    EmitLine(lineStart, lastBreak, segments, font, baseSize, lineSpacing, -1);
                    lineStart = lastBreak + 1;
                }
                else
                {
                    EmitLine(lineStart, i2, segments, font, baseSize, lineSpacing, -1);
                    lineStart = i2;
                }
                width = 0;
                lastBreak = -1;
                for (var k = lineStart; k < i2; k++)
                {
                    width += glyphs[k].Advance;
                    if (glyphs[k].Char == ' ') lastBreak = k;
                }
                continue;
            }
            if (g.Char == ' ') lastBreak = i2;
            width += g.Advance;
            i2++;
        }
        EmitLine(lineStart, glyphs.Count, segments, font, baseSize, lineSpacing, glyphs.Count > 0 ? glyphs[^1].Index + 1 : 0);
    }

    /// <summary>The index of the line that holds the caret position <paramref name="index"/> (a source index).</summary>
    public int LineOfIndex(int index)
    {
        for (var i = 0; i < Lines.Count; i++)
            if (index <= Lines[i].EndIndex) return i;
        return Lines.Count - 1;
    }

    private void EmitLine(int first, int end, List<TextSegment> segments, Font font, float baseSize, float lineSpacing, int emptyIndex)
    {
        var firstRun = Runs.Count;
        var x = 0f;
        var maxSize = 0f;
        var visibleWidth = 0f;
        var i = first;
        while (i < end)
        {
            var g = glyphs[i];
            var runStart = i;
            var runWidth = 0f;
            while (i < end && glyphs[i].Segment == g.Segment && glyphs[i].Index == g.Index + (i - runStart))
            {
                runWidth += glyphs[i].Advance;
                if (glyphs[i].Char != ' ') visibleWidth = x + runWidth;
                i++;
            }
            var seg = segments[g.Segment];
            Runs.Add(new TextRun(g.Index, i - runStart, Lines.Count, x, runWidth, g.Size, seg.HasColor, seg.Color, seg.Bold));
            x += runWidth;
            maxSize = Math.Max(maxSize, g.Size);
        }
        if (maxSize <= 0) maxSize = end > first ? glyphs[first].Size : SizeBefore(first, baseSize);
        var height = font.LineHeight(maxSize) * lineSpacing;
        int startIndex, endIndex;
        if (end > first)
        {
            startIndex = glyphs[first].Index;
            endIndex = glyphs[end - 1].Index + 1;
        }
        else
        {
            startIndex = endIndex = first < glyphs.Count ? glyphs[first].Index : Math.Max(0, emptyIndex);
        }
        Lines.Add(new TextLine(firstRun, Runs.Count - firstRun, visibleWidth, height, font.Ascent(maxSize), Height, maxSize, startIndex, endIndex));
        Height += height;
        Width = Math.Max(Width, visibleWidth);
    }

    private float SizeBefore(int glyph, float baseSize) => glyph > 0 && glyph - 1 < glyphs.Count ? glyphs[glyph - 1].Size : baseSize;

    private readonly record struct Glyph(int Index, int Segment, char Char, float Advance, float Size);
}

/// <summary>One line of a <see cref="TextLayout"/>: its runs, visible width, height, ascent and source range.</summary>
internal readonly record struct TextLine(int FirstRun, int RunCount, float Width, float Height, float Ascent, float Top, float Size, int StartIndex, int EndIndex);

/// <summary>A run of characters of one style on one line, <see cref="X"/> from the line's start.</summary>
internal readonly record struct TextRun(int Start, int Length, int Line, float X, float Width, float Size, bool HasColor, Color Color, bool Bold);
