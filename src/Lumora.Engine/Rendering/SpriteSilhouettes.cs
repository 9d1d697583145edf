using System.Runtime.CompilerServices;

namespace Lumora.Engine.Rendering;

/// <summary>
/// White copies of sprites that keep only the alpha: drawn over a sprite with a tint they brighten
/// or colour exactly its visible pixels (flashes and shine bands). Made on first use per sprite and
/// remade when its texture's pixels change. Each copy holds only the sprite's rectangle and the
/// pixels around it that filtering reads, not its whole texture: most sprites lie on an atlas page
/// of sixteen megabytes, which a flash would otherwise read back, copy and upload whole.
/// </summary>
internal static class SpriteSilhouettes
{
    // Bilinear filtering reads half a pixel beyond the rectangle's edge; this keeps the neighbours
    // it reads there, as the atlas's repeated edges or the texture's own pixels are.
    private const int Margin = 2;

    private sealed class Entry
    {
        public Sprite? Silhouette;
        public int Version = -1;
    }

    private static readonly ConditionalWeakTable<Sprite, Entry> table = new();

    public static Sprite Of(Sprite source)
    {
        var entry = table.GetValue(source, static _ => new Entry());
        var texture = source.Texture;
        if (entry.Silhouette is not null && entry.Version == texture.Version) return entry.Silhouette;
        var rect = source.Rect;
        // Rows counted from the bottom, as the rectangle counts them.
        var left = Math.Clamp((int)MathF.Floor(rect.X) - Margin, 0, texture.Width - 1);
        var bottom = Math.Clamp((int)MathF.Floor(rect.Y) - Margin, 0, texture.Height - 1);
        var right = Math.Clamp((int)MathF.Ceiling(rect.XMax) + Margin, left + 1, texture.Width);
        var top = Math.Clamp((int)MathF.Ceiling(rect.YMax) + Margin, bottom + 1, texture.Height);
        var width = right - left;
        var height = top - bottom;
        var silhouette = entry.Silhouette?.Texture is { } kept && kept.Width == width && kept.Height == height
            ? kept
            : new Texture(texture.Name + " (silhouette)", width, height);
        var from = texture.Pixels;
        var to = silhouette.Pixels;
        for (var row = 0; row < height; row++)
        {
            var i = ((texture.Height - top + row) * texture.Width + left) * 4;
            var o = row * width * 4;
            for (var end = o + width * 4; o < end; o += 4, i += 4)
            {
                to[o] = 255;
                to[o + 1] = 255;
                to[o + 2] = 255;
                to[o + 3] = from[i + 3];
            }
        }
        silhouette.MarkChanged();
        entry.Silhouette = new Sprite(source.Name + " (silhouette)", silhouette, new RectF(rect.X - left, rect.Y - bottom, rect.Width, rect.Height),
            source.Pivot, source.PixelsPerUnit, source.Border);
        entry.Version = texture.Version;
        return entry.Silhouette;
    }
}
