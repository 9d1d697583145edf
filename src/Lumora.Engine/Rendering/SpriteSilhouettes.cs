using System.Runtime.CompilerServices;

namespace Lumora.Engine.Rendering;

/// <summary>
/// White copies of textures that keep only the alpha: drawn over a sprite with a tint they brighten
/// or colour exactly its visible pixels (flashes and shine bands). Made on first use per texture
/// and remade when the texture's pixels change.
/// </summary>
internal static class SpriteSilhouettes
{
    private sealed class Entry
    {
        public Texture? Silhouette;
        public int Version = -1;
    }

    private static readonly ConditionalWeakTable<Texture, Entry> table = new();

    public static Texture Of(Texture source)
    {
        var entry = table.GetValue(source, static _ => new Entry());
        if (entry.Silhouette is not null && entry.Version == source.Version) return entry.Silhouette;
        var silhouette = entry.Silhouette ?? new Texture(source.Name + " (silhouette)", source.Width, source.Height);
        var from = source.Pixels;
        var to = silhouette.Pixels;
        for (var i = 0; i < from.Length; i += 4)
        {
            to[i] = 255;
            to[i + 1] = 255;
            to[i + 2] = 255;
            to[i + 3] = from[i + 3];
        }
        silhouette.MarkChanged();
        entry.Silhouette = silhouette;
        entry.Version = source.Version;
        return silhouette;
    }
}
