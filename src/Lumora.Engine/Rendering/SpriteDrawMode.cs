namespace Lumora.Engine.Rendering;

/// <summary>How a <see cref="SpriteRenderer"/> lays its sprite out.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size (pixels over pixels per unit), around its pivot.</summary>
    Simple,

    /// <summary>Stretched to the renderer's size with the sprite's borders kept unscaled (9-slice).</summary>
    Sliced,

    /// <summary>The renderer's size filled with repeats of the sprite's centre, the borders kept at the edges.</summary>
    Tiled,
}
