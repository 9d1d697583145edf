namespace Lumora.Game.Presentation.Rendering;

/// <summary>How a sprite renderer lays its sprite out.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size around its pivot.</summary>
    Simple,

    /// <summary>Stretched to the renderer's size with the sprite's borders kept unscaled.</summary>
    Sliced,

    /// <summary>The renderer's size filled with repeats of the sprite.</summary>
    Tiled,
}
