using System.Text;
using Lumora.Engine.Diagnostics;
using Raylib_cs;
using Font = Lumora.Engine.Rendering.Font;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// A font rasterised by the window from a TrueType file (or Raylib's small built-in font), with
/// Latin and Cyrillic letters. Its measurements are the advances the window draws with, so text
/// wrapped with them fits exactly. Use only while the window is open.
/// </summary>
public sealed class RaylibFont : Font, IDisposable
{
    /// <summary>The pixel size glyphs are rasterised at; drawing scales from it.</summary>
    public const int RasterSize = 64;

    // The clear pixels around each glyph in the packed image, as Raylib's own font loading leaves.
    private const int GlyphPadding = 4;

    private readonly Dictionary<int, int> glyphIndex = new();
    private readonly float[] advances;
    private readonly int fallbackIndex;
    private readonly bool owned;
    private readonly float ascentShare;
    private int[] codepoints = new int[256];
    private bool disposed;

    private RaylibFont(Raylib_cs.Font native, string name, bool owned)
    {
        Native = native;
        Name = name;
        this.owned = owned;
        advances = new float[native.GlyphCount];
        unsafe
        {
            for (var i = 0; i < native.GlyphCount; i++)
            {
                var glyph = native.Glyphs[i];
                glyphIndex.TryAdd(glyph.Value, i);
                advances[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : native.Recs[i].Width;
            }
            fallbackIndex = glyphIndex.TryGetValue('?', out var q) ? q : 0;
            // The bottom of a capital H is the baseline: its distance from the line's top is the ascent.
            ascentShare = glyphIndex.TryGetValue('H', out var h) && native.BaseSize > 0
                ? (native.Glyphs[h].OffsetY + native.Recs[h].Height) / native.BaseSize
                : 0.8f;
        }
    }

    public override string Name { get; }

    internal Raylib_cs.Font Native { get; }

    /// <summary>The code points every loaded font carries: Latin, Latin-1, Latin Extended-A, Cyrillic and common punctuation.</summary>
    public static int[] CodePoints { get; } = MakeCodePoints();

    /// <summary>
    /// Starts the part of loading the TrueType file at <paramref name="path"/> that needs no window
    /// (reading it, rasterising and packing the glyphs) on a worker, so that it overlaps opening
    /// the window; <see cref="Load(Task{RasterizedGlyphs}, string)"/> finishes it.
    /// </summary>
    public static Task<RasterizedGlyphs?> Prepare(string? path) => Task.Run(() => Rasterize(path));

    /// <summary>
    /// Finishes a load started by <see cref="Prepare"/>: uploads the glyphs; when the file was
    /// missing or could not be read, Raylib's built-in font (Latin only) with one warning. Call
    /// after the window is open, on its thread.
    /// </summary>
    public static unsafe RaylibFont Load(Task<RasterizedGlyphs?> preparing, string? path)
    {
        var glyphs = preparing.GetAwaiter().GetResult();
        if (glyphs is not null)
        {
            var font = new Raylib_cs.Font
            {
                BaseSize = RasterSize,
                GlyphCount = glyphs.Count,
                GlyphPadding = GlyphPadding,
                Glyphs = glyphs.Glyphs,
                Recs = glyphs.Recs,
                Texture = Raylib.LoadTextureFromImage(glyphs.Atlas),
            };
            Raylib.UnloadImage(glyphs.Atlas);
            if (font.Texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new RaylibFont(font, Path.GetFileNameWithoutExtension(path) ?? "Font", owned: true);
            }
            Raylib.UnloadFontData(glyphs.Glyphs, glyphs.Count);
            Raylib.MemFree(glyphs.Recs);
        }
        if (path is not null && File.Exists(path)) Log.Warning($"[Desktop] Font '{path}' could not be loaded; using the built-in font (no Cyrillic).");
        else Log.Warning("[Desktop] No DejaVu Sans or Noto Sans font found; using the built-in font (no Cyrillic).");
        return new RaylibFont(Raylib.GetFontDefault(), "Built-in", owned: false);
    }

    /// <summary>Frees glyphs prepared for a window that never opened.</summary>
    public static unsafe void Discard(Task<RasterizedGlyphs?> preparing)
    {
        if (preparing.GetAwaiter().GetResult() is not { } glyphs) return;
        Raylib.UnloadFontData(glyphs.Glyphs, glyphs.Count);
        Raylib.MemFree(glyphs.Recs);
        Raylib.UnloadImage(glyphs.Atlas);
    }

    /// <summary>The glyphs of a font file rasterised and packed into one image; null when the file cannot be read as a font.</summary>
    private static unsafe RasterizedGlyphs? Rasterize(string? path)
    {
        if (path is null) return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (data.Length == 0) return null;
        var codepoints = CodePoints;
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, RasterSize, wanted, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, RasterSize, GlyphPadding, 0);
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs is not null) Raylib.MemFree(recs);
            if (atlas.Data is not null) Raylib.UnloadImage(atlas);
            return null;
        }
        return new RasterizedGlyphs(glyphs, recs, atlas, codepoints.Length);
    }

    public override float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        if (Native.BaseSize <= 0) return 0f;
        var widest = 0f;
        var line = 0f;
        var rest = text;
        while (!rest.IsEmpty)
        {
            Rune.DecodeFromUtf16(rest, out var rune, out var used);
            rest = rest[used..];
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                continue;
            }
            line += advances[IndexOf(rune.Value)];
        }
        return MathF.Max(widest, line) * size / Native.BaseSize;
    }

    public override float Ascent(float size) => ascentShare * size;

    /// <summary>Draws a run of text with its top-left corner at a window position, at a pixel size.</summary>
    internal unsafe void Draw(string text, int start, int length, System.Numerics.Vector2 topLeft, float pixelSize, Raylib_cs.Color color)
    {
        if (length <= 0) return;
        if (codepoints.Length < length) codepoints = new int[Math.Max(length, codepoints.Length * 2)];
        var count = 0;
        var rest = text.AsSpan(start, length);
        while (!rest.IsEmpty)
        {
            Rune.DecodeFromUtf16(rest, out var rune, out var used);
            rest = rest[used..];
            codepoints[count++] = rune.Value;
        }
        fixed (int* p = codepoints) Raylib.DrawTextCodepoints(Native, p, count, topLeft, pixelSize, 0f, color);
    }

    private int IndexOf(int codepoint) => glyphIndex.TryGetValue(codepoint, out var i) ? i : fallbackIndex;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (owned) Raylib.UnloadFont(Native);
    }

    private static int[] MakeCodePoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++) list.Add(c);
        }
        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        // Cyrillic letters, without the combining marks (U+0483..U+0489) that a text never draws alone.
        Range(0x400, 0x482);
        Range(0x48A, 0x4FF);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        list.Add(0x20AC);
        list.Add(0x20BD);
        list.Add(0x2116);
        list.Add(0x2122);
        return list.ToArray();
    }
}

/// <summary>
/// Glyphs rasterised and packed by <see cref="RaylibFont.Prepare"/>, in Raylib's memory until
/// <see cref="RaylibFont.Load(Task{RasterizedGlyphs}, string)"/> hands them to the font.
/// </summary>
public sealed unsafe class RasterizedGlyphs
{
    internal RasterizedGlyphs(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count)
    {
        Glyphs = glyphs;
        Recs = recs;
        Atlas = atlas;
        Count = count;
    }

    internal GlyphInfo* Glyphs { get; }

    internal Rectangle* Recs { get; }

    internal Image Atlas { get; }

    internal int Count { get; }
}
