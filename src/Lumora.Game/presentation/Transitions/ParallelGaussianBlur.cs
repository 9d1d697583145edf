namespace Lumora.Game.Presentation.Transitions;

/// <summary>
/// A Gaussian blur of an image's alpha into a white silhouette, approximated by three box blurs
/// whose sliding sums cost the same per pixel whatever the radius. Each step is a parallel loop
/// over rows or columns on the thread pool; each loop ends before the next starts and every
/// iteration writes only its own row or column, so no locks are needed. Safe to run on a worker
/// thread: it touches only the arrays it is given.
/// </summary>
public static class ParallelGaussianBlur
{
    /// <summary>The number of box blurs that stand in for the Gaussian.</summary>
    public const int Boxes = 3;

    /// <summary>
    /// Blurs in place: every pixel becomes white with alpha = the blurred (<paramref name="intensity"/>
    /// × alpha), clamped to 0..255. <paramref name="pixels"/> holds <paramref name="width"/> ×
    /// <paramref name="height"/> RGBA pixels row by row; <paramref name="radius"/> is the standard
    /// deviation in pixels. Edges read as if the border pixels went on.
    /// </summary>
    public static void GaussianBlur(byte[] pixels, int width, int height, int radius, int intensity)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The image needs a positive size.");
        var count = width * height;
        if (pixels.Length < count * 4) throw new ArgumentException("The pixel buffer is smaller than the image.", nameof(pixels));
        var a = new int[count];
        var b = new int[count];
        Parallel.For(0, height, y =>
        {
            for (int i = y * width, end = i + width; i < end; i++) a[i] = intensity * pixels[i * 4 + 3];
        });
        var boxes = BoxesForGauss(radius, Boxes);
        BoxBlur(a, b, width, height, (boxes[0] - 1) / 2);
        BoxBlur(b, a, width, height, (boxes[1] - 1) / 2);
        BoxBlur(a, b, width, height, (boxes[2] - 1) / 2);
        Parallel.For(0, height, y =>
        {
            for (int i = y * width, end = i + width; i < end; i++)
            {
                var p = i * 4;
                pixels[p] = 255;
                pixels[p + 1] = 255;
                pixels[p + 2] = 255;
                pixels[p + 3] = (byte)Math.Clamp(b[i], 0, 255);
            }
        });
    }

    /// <summary>
    /// The widths of <paramref name="n"/> box blurs that together approximate a Gaussian of standard
    /// deviation <paramref name="sigma"/>: odd widths wl and wl + 2, the first m of them wl.
    /// </summary>
    public static int[] BoxesForGauss(int sigma, int n)
    {
        if (n <= 0) throw new ArgumentOutOfRangeException(nameof(n), "At least one box is needed.");
        var s2 = 12 * sigma * sigma;
        var w0 = (int)MathF.Floor(MathF.Sqrt(s2 / n + 1));
        var wl = w0 % 2 == 1 ? w0 : w0 - 1;
        var wu = wl + 2;
        var m = MathF.Round((float)(s2 - n * wl * wl - 4 * n * wl - 3 * n) / (-4 * wl - 4), MidpointRounding.ToEven);
        var sizes = new int[n];
        for (var i = 0; i < n; i++) sizes[i] = i < m ? wl : wu;
        return sizes;
    }

    /// <summary>The largest box radius the blur of this standard deviation uses.</summary>
    public static int MaxBoxRadius(int sigma)
    {
        var largest = 0;
        foreach (var w in BoxesForGauss(sigma, Boxes)) largest = Math.Max(largest, (w - 1) / 2);
        return largest;
    }

    /// <summary>A box blur of radius <paramref name="r"/> of <paramref name="source"/> into <paramref name="target"/>; <paramref name="source"/> is overwritten on the way.</summary>
    internal static void BoxBlur(int[] source, int[] target, int width, int height, int r)
    {
        Array.Copy(source, target, width * height);
        var scale = 1f / (r + r + 1);
        // Horizontal: target to source, one row per iteration.
        Parallel.For(0, height, row => Pass(target, source, row * width, 1, width, r, scale));
        // Vertical: source to target, one column per iteration.
        Parallel.For(0, width, column => Pass(source, target, column, width, height, r, scale));
    }

    /// <summary>One line of <paramref name="length"/> values, <paramref name="stride"/> apart, from <paramref name="start"/>.</summary>
    private static void Pass(int[] from, int[] to, int start, int stride, int length, int r, float scale)
    {
        var first = from[start];
        var last = from[start + (length - 1) * stride];
        if (length < 2 * r + 1)
        {
            // A line shorter than the box: the sliding sums below would read past its ends.
            for (var j = 0; j < length; j++)
            {
                var sum = 0;
                for (var k = j - r; k <= j + r; k++) sum += k < 0 ? first : k >= length ? last : from[start + k * stride];
                to[start + j * stride] = (int)MathF.Round(sum * scale);
            }
            return;
        }
        var ti = start;
        var li = start;
        var ri = start + r * stride;
        var v = (r + 1) * first;
        for (var j = 0; j < r; j++) v += from[start + j * stride];
        for (var j = 0; j <= r; j++)
        {
            v += from[ri] - first;
            ri += stride;
            to[ti] = (int)MathF.Round(v * scale);
            ti += stride;
        }
        for (var j = r + 1; j < length - r; j++)
        {
            v += from[ri] - from[li];
            ri += stride;
            li += stride;
            to[ti] = (int)MathF.Round(v * scale);
            ti += stride;
        }
        for (var j = length - r; j < length; j++)
        {
            v += last - from[li];
            li += stride;
            to[ti] = (int)MathF.Round(v * scale);
            ti += stride;
        }
    }
}
