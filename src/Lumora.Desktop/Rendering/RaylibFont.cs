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
    /// Starts the part of loading a font that needs no window on a worker, so that it overlaps
    /// opening the window: the first usable TrueType file of <paramref name="candidates"/> is read,
    /// checked by <see cref="FontFileCheck"/> (a damaged file can crash the native loader), and its
    /// glyphs rasterised and packed. <see cref="Load(Task{PreparedFont})"/> finishes it.
    /// </summary>
    public static Task<PreparedFont> Prepare(IEnumerable<string> candidates)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        var paths = candidates.ToArray();
        return Task.Run(() => RasterizeFirstUsable(paths));
    }

    /// <summary>
    /// Loads the first usable TrueType file of <paramref name="candidates"/>, passing over (with a
    /// warning each) a file that cannot be read, fails the check of <see cref="FontFileCheck"/> or
    /// that cannot be rasterised; without any, Raylib's built-in font (Latin only) with one
    /// warning. Call after the window is open.
    /// </summary>
    public static RaylibFont Load(IEnumerable<string> candidates) => Load(Prepare(candidates));

    /// <summary>
    /// Finishes a load started by <see cref="Prepare"/>: logs the files passed over and uploads the
    /// glyphs; without usable glyphs, Raylib's built-in font (Latin only) with one warning. Call
    /// after the window is open, on its thread.
    /// </summary>
    public static unsafe RaylibFont Load(Task<PreparedFont> preparing)
    {
        ArgumentNullException.ThrowIfNull(preparing);
        var prepared = preparing.GetAwaiter().GetResult();
        // Logged here rather than on the worker, so the lines come from the window's thread in order.
        foreach (var problem in prepared.Problems) Log.Warning("[Desktop] Font " + problem + "; trying the next font.");
        if (prepared.Glyphs is not null)
        {
            var font = new Raylib_cs.Font
            {
                BaseSize = RasterSize,
                GlyphCount = prepared.Count,
                GlyphPadding = GlyphPadding,
                Glyphs = prepared.Glyphs,
                Recs = prepared.Recs,
                Texture = Raylib.LoadTextureFromImage(prepared.Atlas),
            };
            Raylib.UnloadImage(prepared.Atlas);
            if (font.Texture.Id != 0)
            {
                if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new RaylibFont(font, Path.GetFileNameWithoutExtension(prepared.Path) ?? "Font", owned: true);
            }
            Raylib.UnloadFontData(prepared.Glyphs, prepared.Count);
            Raylib.MemFree(prepared.Recs);
            Log.Warning("[Desktop] Font '" + prepared.Path + "' could not be loaded.");
        }
        Log.Warning(prepared.Tried
            ? "[Desktop] No usable font was found; using the built-in font (no Cyrillic)."
            : "[Desktop] No DejaVu Sans or Noto Sans font found; using the built-in font (no Cyrillic).");
        return new RaylibFont(Raylib.GetFontDefault(), "Built-in", owned: false);
    }

    /// <summary>Frees glyphs prepared for a window that never opened.</summary>
    public static unsafe void Discard(Task<PreparedFont> preparing)
    {
        ArgumentNullException.ThrowIfNull(preparing);
        var prepared = preparing.GetAwaiter().GetResult();
        if (prepared.Glyphs is null) return;
        Raylib.UnloadFontData(prepared.Glyphs, prepared.Count);
        Raylib.MemFree(prepared.Recs);
        Raylib.UnloadImage(prepared.Atlas);
    }

    private static PreparedFont RasterizeFirstUsable(string[] paths)
    {
        var problems = new List<string>();
        foreach (var path in paths)
        {
            var prepared = Rasterize(path, out var problem);
            if (prepared is not null)
            {
                prepared.Problems.AddRange(problems);
                return prepared;
            }
            problems.Add("'" + path + "' " + problem);
        }
        var none = new PreparedFont(paths.Length > 0);
        none.Problems.AddRange(problems);
        return none;
    }

    /// <summary>The glyphs of a font file rasterised and packed into one image; null, with the reason, when the file cannot be used.</summary>
    private static unsafe PreparedFont? Rasterize(string path, out string problem)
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
        problem = "could not be loaded";
        // From the bytes checked, not the file again, which could have changed in between.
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
        problem = string.Empty;
        return new PreparedFont(glyphs, recs, WithMipmaps(atlas), codepoints.Length, path);
    }

    /// <summary>
    /// The atlas with its smaller levels made here, each pixel the mean of the four below it (what
    /// the driver's own mipmaps are): software OpenGL would otherwise make them on the window's
    /// thread, about a sixth of a second of the start. Another format than Raylib's gray-and-alpha
    /// atlas is handed back as it is, for the driver to make its levels.
    /// </summary>
    internal static unsafe Image WithMipmaps(Image atlas)
    {
        const int bytesPerPixel = 2;
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1 || atlas.Data is null) return atlas;
        var levels = 1;
        var total = (long)atlas.Width * atlas.Height * bytesPerPixel;
        for (int w = atlas.Width, h = atlas.Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * bytesPerPixel;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        if (data is null) return atlas;
        var baseBytes = (long)atlas.Width * atlas.Height * bytesPerPixel;
        Buffer.MemoryCopy(atlas.Data, data, total, baseBytes);
        var from = data;
        var to = data + baseBytes;
        for (int sw = atlas.Width, sh = atlas.Height; sw > 1 || sh > 1;)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                var row0 = Math.Min(2 * y, sh - 1) * sw;
                var row1 = Math.Min(2 * y + 1, sh - 1) * sw;
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1);
                    var x1 = Math.Min(2 * x + 1, sw - 1);
                    for (var c = 0; c < bytesPerPixel; c++)
                    {
                        var sum = from[(row0 + x0) * bytesPerPixel + c] + from[(row0 + x1) * bytesPerPixel + c] +
                            from[(row1 + x0) * bytesPerPixel + c] + from[(row1 + x1) * bytesPerPixel + c];
                        to[(y * dw + x) * bytesPerPixel + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            from = to;
            to += (long)dw * dh * bytesPerPixel;
            sw = dw;
            sh = dh;
        }
        var withLevels = new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = atlas.Format };
        Raylib.UnloadImage(atlas);
        return withLevels;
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
/// A font prepared by <see cref="RaylibFont.Prepare"/>: the glyphs of the first usable file,
/// rasterised and packed, in Raylib's memory until <see cref="RaylibFont.Load(Task{PreparedFont})"/>
/// hands them to the font, and why each file before it was passed over.
/// </summary>
public sealed unsafe class PreparedFont
{
    internal PreparedFont(bool tried) => Tried = tried;

    internal PreparedFont(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, string path)
    {
        Glyphs = glyphs;
        Recs = recs;
        Atlas = atlas;
        Count = count;
        Path = path;
        Tried = true;
    }

    internal GlyphInfo* Glyphs { get; }

    internal Rectangle* Recs { get; }

    internal Image Atlas { get; }

    internal int Count { get; }

    /// <summary>The file the glyphs come from; null when no file was usable.</summary>
    public string? Path { get; }

    /// <summary>Whether any file was offered at all.</summary>
    public bool Tried { get; }

    internal List<string> Problems { get; } = new();
}
