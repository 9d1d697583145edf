namespace Lumora.Engine.UI;

/// <summary>How an <see cref="Image"/> fills its rectangle with its sprite.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (or fitted, with preserve aspect).</summary>
    Simple,

    /// <summary>Nine parts: the sprite's borders keep their size, the middle stretches. A sprite without borders draws as simple.</summary>
    Sliced,

    /// <summary>Only a part of the sprite, by fill method and fill amount.</summary>
    Filled,
}
