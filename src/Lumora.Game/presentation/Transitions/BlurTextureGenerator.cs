using Lumora.Engine.Rendering;

namespace Lumora.Game.Presentation.Transitions;

/// <summary>
/// Makes the blurred white silhouette of a sprite region: a copy of the region on a canvas grown by
/// radius² pixels each way (at least wide enough for the blur's boxes, so a tiny sprite is padded,
/// never overrun), blurred on a worker task and handed back on the main thread.
/// </summary>
public static class BlurTextureGenerator
{
    /// <summary>The largest canvas side the silhouette may have.</summary>
    public const int MaxCanvasSide = 4096;

    /// <summary>Starts work on a worker thread; tests replace it to decide when the work runs, or to make it fail.</summary>
    internal static Func<Action, Task> runWorker = static work => Task.Run(work);

    /// <summary>
    /// Starts the silhouette of <paramref name="rect"/> of <paramref name="texture"/> on a worker
    /// task and answers the routine that waits for it: start that routine on the main thread (on the
    /// component that owns the result). When the task is done the routine uploads the pixels and
    /// calls <paramref name="onFinish"/> with the new texture, or, when the worker failed,
    /// <paramref name="onError"/> with the error. A region that does not lie within the texture, or
    /// a canvas larger than <see cref="MaxCanvasSide"/>, throws at once.
    /// </summary>
    public static IEnumerator<object?> Generate(Texture texture, PixelRect rect, int radius, int intensity, Action<Texture> onFinish, Action<Exception> onError)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var (width, height) = CanvasSize(rect.Width, rect.Height, radius);
        var copy = ResizeCanvas(CopyTexture(texture, rect), width, height);
        var pixels = copy.Pixels;
        var task = runWorker(() => ParallelGaussianBlur.GaussianBlur(pixels, width, height, radius, intensity));
        return Deliver(task, copy, onFinish, onError);
    }

    /// <summary>The silhouette's canvas for a region of this size: radius² more each way, and never narrower than the blur's widest box.</summary>
    public static (int Width, int Height) CanvasSize(int width, int height, int radius)
    {
        var grow = (long)radius * radius;
        var least = 2L * ParallelGaussianBlur.MaxBoxRadius(radius) + 1;
        var w = Math.Max(width + grow, least);
        var h = Math.Max(height + grow, least);
        if (w > MaxCanvasSide || h > MaxCanvasSide)
            throw new ArgumentOutOfRangeException(nameof(radius), $"A blur of radius {radius} on {width} × {height} pixels needs a canvas of {w} × {h}, over {MaxCanvasSide}.");
        return ((int)w, (int)h);
    }

    /// <summary>A new texture holding the pixels of <paramref name="rect"/> (lower-left origin) of <paramref name="texture"/>.</summary>
    public static Texture CopyTexture(Texture texture, PixelRect rect)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
            throw new ArgumentException($"The region {rect} does not lie within texture '{texture.Name}' ({texture.Width} × {texture.Height}).", nameof(rect));
        var copy = new Texture(texture.Name + " (region)", rect.Width, rect.Height);
        // Textures keep their rows from the top; the region is measured from the bottom.
        var top = texture.Height - (rect.Y + rect.Height);
        for (var row = 0; row < rect.Height; row++)
            Array.Copy(texture.Pixels, ((top + row) * texture.Width + rect.X) * 4, copy.Pixels, row * rect.Width * 4, rect.Width * 4);
        return copy;
    }

    /// <summary>A new texture of the given size with <paramref name="texture"/> centred on it (see the pixel form).</summary>
    public static Texture ResizeCanvas(Texture texture, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Texture(texture.Name, width, height, ResizeCanvas(texture.Pixels, texture.Width, texture.Height, width, height));
    }

    /// <summary>
    /// The image centred on a larger transparent canvas: it sits ((width − oldWidth) / 2,
    /// (height − oldHeight) / 2) pixels from the lower left, both rounded down; the margin is
    /// transparent black.
    /// </summary>
    public static byte[] ResizeCanvas(byte[] pixels, int oldWidth, int oldHeight, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (oldWidth <= 0 || oldHeight <= 0 || width < oldWidth || height < oldHeight)
            throw new ArgumentOutOfRangeException(nameof(width), $"Cannot place {oldWidth} × {oldHeight} pixels on a canvas of {width} × {height}.");
        if (pixels.Length < oldWidth * oldHeight * 4) throw new ArgumentException("The pixel buffer is smaller than the image.", nameof(pixels));
        var result = new byte[width * height * 4];
        var left = (width - oldWidth) / 2;
        var bottom = (height - oldHeight) / 2;
        var top = height - oldHeight - bottom;
        for (var row = 0; row < oldHeight; row++)
            Array.Copy(pixels, row * oldWidth * 4, result, ((top + row) * width + left) * 4, oldWidth * 4);
        return result;
    }

    private static IEnumerator<object?> Deliver(Task task, Texture copy, Action<Texture> onFinish, Action<Exception> onError)
    {
        while (!task.IsCompleted) yield return null;
        if (task.Exception is { } failure)
        {
            onError(failure.InnerExceptions.Count == 1 ? failure.InnerExceptions[0] : failure);
            yield break;
        }
        copy.MarkChanged();
        onFinish(copy);
    }
}
