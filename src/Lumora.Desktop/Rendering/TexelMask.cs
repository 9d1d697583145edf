using System.Numerics;
using Lumora.Engine.Rendering;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// What each texel of one version of a texture is, a bit apiece: whether it shows at all, whether
/// it is see-through, whether it is anything but opaque white. Three bits a texel instead of the
/// texture's 32 let any region of it be measured after the texture's bytes were let go of (an atlas
/// page read back from the GPU for each new crop of a bar that fills would cost 16 MB every time).
/// </summary>
internal sealed class TexelMask
{
    private readonly int wordsPerRow;
    private readonly ulong[] shows;
    private readonly ulong[] seeThrough;
    private readonly ulong[] notWhite;

    private TexelMask(int version, int wordsPerRow, int height)
    {
        Version = version;
        this.wordsPerRow = wordsPerRow;
        shows = new ulong[wordsPerRow * height];
        seeThrough = new ulong[wordsPerRow * height];
        notWhite = new ulong[wordsPerRow * height];
    }

    /// <summary>The texture's version the bits were taken from.</summary>
    public int Version { get; }

    /// <summary>The bits of the texture's pixels as they are now.</summary>
    public static TexelMask Of(Texture texture)
    {
        var w = texture.Width;
        var mask = new TexelMask(texture.Version, (w + 63) / 64, texture.Height);
        var pixels = texture.Pixels;
        for (var y = 0; y < texture.Height; y++)
        {
            var row = y * mask.wordsPerRow;
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                var alpha = pixels[i + 3];
                var word = row + (x >> 6);
                var bit = 1UL << (x & 63);
                if (alpha != 0) mask.shows[word] |= bit;
                if (alpha != 255) mask.seeThrough[word] |= bit;
                if (alpha != 255 || pixels[i] != 255 || pixels[i + 1] != 255 || pixels[i + 2] != 255) mask.notWhite[word] |= bit;
            }
        }
        return mask;
    }

    /// <summary>
    /// Over columns <paramref name="x0"/>..<paramref name="x1"/> and rows <paramref name="y0"/>..<paramref name="y1"/>
    /// (inclusive, rows from the top): the smallest rectangle holding every texel that shows
    /// (right below left when none does), and whether every texel is opaque, or opaque white.
    /// </summary>
    public void Measure(int x0, int y0, int x1, int y1, out int left, out int top, out int right, out int bottom, out bool opaque, out bool white)
    {
        left = int.MaxValue;
        top = int.MaxValue;
        right = -1;
        bottom = -1;
        opaque = true;
        white = true;
        var firstWord = x0 >> 6;
        var lastWord = x1 >> 6;
        var firstBits = ~0UL << (x0 & 63);
        var lastBits = ~0UL >> (63 - (x1 & 63));
        for (var y = y0; y <= y1; y++)
        {
            var row = y * wordsPerRow;
            var rowShows = false;
            for (var word = firstWord; word <= lastWord; word++)
            {
                var keep = ~0UL;
                if (word == firstWord) keep &= firstBits;
                if (word == lastWord) keep &= lastBits;
                var at = row + word;
                if ((seeThrough[at] & keep) != 0) opaque = false;
                if ((notWhite[at] & keep) != 0) white = false;
                var bits = shows[at] & keep;
                if (bits == 0) continue;
                rowShows = true;
                var first = word * 64 + BitOperations.TrailingZeroCount(bits);
                var last = word * 64 + 63 - BitOperations.LeadingZeroCount(bits);
                if (first < left) left = first;
                if (last > right) right = last;
            }
            if (!rowShows) continue;
            if (y < top) top = y;
            bottom = y;
        }
    }
}
