using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// A text drawn in its rectangle: font, size, alignment (nine anchors), colour, line spacing, word
/// wrap (lines break at spaces to fit the width; without it lines run past the rectangle), best fit
/// (the largest whole size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits the
/// rectangle) and rich text (see <see cref="SupportRichText"/>). An <see cref="Outline"/> on the
/// same object draws offset copies under it. The layout is cached until the text, a setting or the
/// rectangle's size changes; drawing a steady text allocates nothing.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    [EditorField] private string text = string.Empty;
    [EditorField] private Font? font;
    [EditorField] private int fontSize = 14;
    [EditorField] private bool bold;
    [EditorField] private TextAnchor alignment = TextAnchor.UpperLeft;
    [EditorField] private float lineSpacing = 1f;
    [EditorField] private bool supportRichText = true;
    [EditorField] private bool wordWrap = true;
    [EditorField] private bool bestFit;
    [EditorField] private int minSize = 10;
    [EditorField] private int maxSize = 40;

    private readonly RichTextParser parser = new();
    private readonly List<TextSegment> segments = new();
    private readonly TextLayout layout = new();
    private readonly TextLayout unwrapped = new();
    private int version = 1;
    private int parsedVersion;
    private int layoutVersion;
    private Vector2 layoutSize = new(float.NaN);
    private Font? layoutFont;
    private int unwrappedVersion;
    private Font? unwrappedFont;
    private float effectiveSize;

    /// <summary>The string shown (with its tags when rich text is on). Null reads as empty.</summary>
    public string Value
    {
        get => text;
        set => Set(ref text, value ?? string.Empty);
    }

    /// <summary>The font; null uses the scene UI's default font.</summary>
    public Font? Font
    {
        get => font;
        set
        {
            if (ReferenceEquals(font, value)) return;
            font = value;
            Changed();
        }
    }

    /// <summary>The size in canvas units (0 or less reads as 1).</summary>
    public int FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, value);
    }

    /// <summary>Draws the whole text bold (every run gets a second copy one pixel to the right).</summary>
    public bool Bold
    {
        get => bold;
        set => Set(ref bold, value);
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    /// <summary>A factor on the font's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value);
    }

    /// <summary>
    /// Reads colour, bold and size tags (<c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>,
    /// <c>&lt;b&gt;</c>, <c>&lt;size=N&gt;</c>, each with its closing tag, nested freely); anything
    /// else in angle brackets is shown as written. A colour tag replaces the text colour, its alpha
    /// multiplied by the text colour's alpha.
    /// </summary>
    public bool SupportRichText
    {
        get => supportRichText;
        set => Set(ref supportRichText, value);
    }

    public bool WordWrap
    {
        get => wordWrap;
        set => Set(ref wordWrap, value);
    }

    public bool BestFit
    {
        get => bestFit;
        set => Set(ref bestFit, value);
    }

    public int MinSize
    {
        get => minSize;
        set => Set(ref minSize, value);
    }

    public int MaxSize
    {
        get => maxSize;
        set => Set(ref maxSize, value);
    }

    /// <summary>The font that is drawn with.</summary>
    public Font EffectiveFont => font ?? (Scene is { } scene ? UISystem.For(scene).DefaultFont : FixedMetricsFont.Instance);

    /// <summary>The base size drawn with: the font size, or the size best fit chose.</summary>
    public float EffectiveFontSize
    {
        get { EnsureLayout(); return effectiveSize; }
    }

    /// <summary>The width of the text on one line per '\n' (no wrapping), at the font size.</summary>
    public float PreferredWidth
    {
        get { EnsureUnwrapped(); return unwrapped.Width; }
    }

    /// <summary>The height of the text wrapped (when word wrap is on) to the rectangle's width, at the font size.</summary>
    public float PreferredHeight
    {
        get
        {
            if (!wordWrap) { EnsureUnwrapped(); return unwrapped.Height; }
            if (!bestFit) { EnsureLayout(); return layout.Height; }
            // Best fit does not enter the preferred size: measure at the font size itself.
            EnsureParsed();
            unwrapped.Build(text, segments, EffectiveFont, BaseSize, lineSpacing, RectTransform.Rect.Width);
            unwrappedVersion = 0;
            return unwrapped.Height;
        }
    }

    public float MinWidth => 0;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    /// <summary>The number of laid-out lines (at least 1).</summary>
    public int LineCount
    {
        get { EnsureLayout(); return layout.Lines.Count; }
    }

    /// <summary>The visible width of a laid-out line.</summary>
    public float GetLineWidth(int line)
    {
        EnsureLayout();
        return line >= 0 && line < layout.Lines.Count ? layout.Lines[line].Width : 0;
    }

    /// <summary>
    /// The bounds of the text as drawn, in the rectangle's local space (relative to its pivot): the
    /// union of the laid-out lines placed by the alignment. For a text with no visible character,
    /// a rectangle of no size at the alignment point.
    /// </summary>
    public RectF GetRenderedBounds()
    {
        EnsureLayout();
        var r = RectTransform.Rect;
        var top = BlockTop(r);
        if (!layout.HasGlyphs)
        {
            var x = r.X + r.Width * HorizontalFraction();
            return new RectF(x, top, 0, 0);
        }
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            if (line.RunCount == 0) continue;
            var x = LineX(r, line);
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x + line.Width);
        }
        if (minX > maxX) minX = maxX = r.X + r.Width * HorizontalFraction();
        return new RectF(minX, top - layout.Height, maxX - minX, layout.Height);
    }

    /// <summary>Lays the text out again now (after a change of font data the text cannot see, say).</summary>
    public void ForceUpdate()
    {
        Changed();
        EnsureLayout();
    }

    /// <summary>Where the caret sits before the character at <paramref name="index"/>: its local x and the line's top and bottom.</summary>
    internal (float X, float Top, float Bottom) CaretPosition(int index)
    {
        EnsureLayout();
        var r = RectTransform.Rect;
        var top = BlockTop(r);
        index = Math.Clamp(index, 0, text.Length);
        var li = layout.LineOfIndex(index);
        var line = layout.Lines[li];
        var x = LineX(r, line);
        var from = Math.Min(line.StartIndex, index);
        if (index > from) x += EffectiveFont.MeasureWidth(text.AsSpan(from, index - from), effectiveSize);
        return (x, top - line.Top, top - line.Top - line.Height);
    }

    /// <summary>Set by an input field: draws a caret before this source index (−1: none).</summary>
    internal int CaretIndex { get; set; } = -1;

    internal Color CaretColor { get; set; } = Color.Black;

    internal float CaretWidth { get; set; } = 1f;

    protected internal override void Draw(UIDrawContext context, Color color)
    {
        EnsureLayout();
        var rt = RectTransform;
        var r = rt.Rect;
        var top = BlockTop(r);
        var drawFont = EffectiveFont;
        var ppu = context.PixelsPerUnit(rt);
        if (ppu <= 0) return;
        var outline = GetComponent<Outline>();
        if (outline is not null && outline.IsActiveAndEnabled)
        {
            var d = outline.EffectDistance * ppu;
            var effect = outline.EffectColor;
            DrawRuns(context, rt, r, top, drawFont, ppu, color, new Vector2(d.X, d.Y), effect);
            DrawRuns(context, rt, r, top, drawFont, ppu, color, new Vector2(d.X, -d.Y), effect);
            DrawRuns(context, rt, r, top, drawFont, ppu, color, new Vector2(-d.X, d.Y), effect);
            DrawRuns(context, rt, r, top, drawFont, ppu, color, new Vector2(-d.X, -d.Y), effect);
        }
        DrawRuns(context, rt, r, top, drawFont, ppu, color, Vector2.Zero, null);
        if (CaretIndex >= 0)
        {
            var (x, caretTop, caretBottom) = CaretPosition(CaretIndex);
            var w = CaretWidth / ppu;
            var c = CaretColor with { A = CaretColor.A * (color.A / Math.Max(Color.A, 1e-6f)) };
            context.AddRect(rt, null, new RectF(x, caretBottom, w, caretTop - caretBottom), new RectF(0, 0, 1, 1), c);
        }
    }

    private void DrawRuns(UIDrawContext context, RectTransform rt, RectF r, float top, Font drawFont, float ppu, Color baseColor, Vector2 offset, Color? effect)
    {
        var lines = layout.Lines;
        var runs = layout.Runs;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var x = LineX(r, line);
            var baseline = top - line.Top - line.Ascent;
            for (var ri = line.FirstRun; ri < line.FirstRun + line.RunCount; ri++)
            {
                var run = runs[ri];
                var color = run.HasColor ? run.Color with { A = run.Color.A * baseColor.A } : baseColor;
                if (effect is { } e) color = e with { A = e.A * color.A };
                if (color.A <= 0) continue;
                var topLeft = new Vector2(x + run.X, baseline + drawFont.Ascent(run.Size));
                var size = run.Size * ppu;
                context.AddText(rt, drawFont, text, run.Start, run.Length, topLeft, size, color, offset);
                if (run.Bold || bold) context.AddText(rt, drawFont, text, run.Start, run.Length, topLeft, size, color, offset + Vector2.UnitX);
            }
        }
    }

    private float BaseSize => Math.Max(1, fontSize);

    private float HorizontalFraction() => (int)alignment % 3 * 0.5f;

    private float VerticalFraction() => (int)alignment / 3 * 0.5f;

    private float LineX(RectF r, TextLine line) => r.X + (r.Width - line.Width) * HorizontalFraction();

    private float BlockTop(RectF r) => r.YMax - (r.Height - layout.Height) * VerticalFraction();

    private void EnsureParsed()
    {
        if (parsedVersion == version) return;
        parser.Parse(text, supportRichText, segments);
        parsedVersion = version;
    }

    private void EnsureUnwrapped()
    {
        var f = EffectiveFont;
        if (unwrappedVersion == version && ReferenceEquals(unwrappedFont, f)) return;
        EnsureParsed();
        unwrapped.Build(text, segments, f, BaseSize, lineSpacing, float.PositiveInfinity);
        unwrappedVersion = version;
        unwrappedFont = f;
    }

    private void EnsureLayout()
    {
        var f = EffectiveFont;
        var size = RectTransform.Rect.Size;
        var key = new Vector2(wordWrap || bestFit ? size.X : 0, bestFit ? size.Y : 0);
        if (layoutVersion == version && ReferenceEquals(layoutFont, f) && key == layoutSize) return;
        EnsureParsed();
        var wrapWidth = wordWrap ? size.X : float.PositiveInfinity;
        effectiveSize = BaseSize;
        if (bestFit)
        {
            int lo = Math.Max(1, Math.Min(minSize, maxSize)), hi = Math.Max(1, Math.Max(minSize, maxSize));
            var best = lo;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                layout.Build(text, segments, f, mid, lineSpacing, wrapWidth);
                if (layout.Height <= size.Y + 0.001f && (wordWrap || layout.Width <= size.X + 0.001f))
                {
                    best = mid;
                    lo = mid + 1;
                }
                else hi = mid - 1;
            }
            effectiveSize = best;
        }
        layout.Build(text, segments, f, effectiveSize, lineSpacing, wrapWidth);
        layoutVersion = version;
        layoutFont = f;
        layoutSize = key;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        version++;
        MarkLayoutInputChanged();
    }
}
