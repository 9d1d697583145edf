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
    /// Loads the first usable TrueType file of <paramref name="candidates"/>, passing over (with a
    /// warning each) a file that cannot be read, fails the check of <see cref="FontFileCheck"/> or
    /// that the window cannot rasterise; without any, Raylib's built-in font (Latin only) with one
    /// warning. Call after the window is open.
    /// </summary>
    public static RaylibFont Load(IEnumerable<string> candidates)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        var tried = false;
        foreach (var path in candidates)
        {
            tried = true;
            if (TryLoad(path, out var problem) is { } font) return font;
            Log.Warning($"[Desktop] Font '{path}' {problem}; trying the next font.");
        }
        Log.Warning(tried
            ? "[Desktop] No usable font was found; using the built-in font (no Cyrillic)."
            : "[Desktop] No DejaVu Sans or Noto Sans font found; using the built-in font (no Cyrillic).");
        return new RaylibFont(Raylib.GetFontDefault(), "Built-in", owned: false);
    }

    private static RaylibFont? TryLoad(string path, out string problem)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "could not be read (" + ex.Message.TrimEnd('.') + ")";
            return null;
        }
        if (!FontFileCheck.IsUsable(data, out var why))
        {
            problem = "is not a usable font: " + why;
            return null;
        }
        // From the bytes checked, not the file again, which could have changed in between.
        var font = Raylib.LoadFontFromMemory(".ttf", data, RasterSize, CodePoints, CodePoints.Length);
        // A font the window could not make comes back as nothing, or as the built-in font itself.
        if (font.Texture.Id == 0 || font.GlyphCount <= 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            problem = "could not be loaded";
            return null;
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        problem = string.Empty;
        return new RaylibFont(font, Path.GetFileNameWithoutExtension(path), owned: true);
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
