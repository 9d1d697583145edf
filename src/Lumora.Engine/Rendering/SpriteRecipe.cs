using System.Numerics;

namespace Lumora.Engine.Rendering;

/// <summary>
/// A sprite described as data: a canvas in pixels, optionally an image drawn first, then shapes in
/// order. <see cref="SpriteRasterizer"/> turns it into a texture once, at load. The file format is
/// read by <see cref="SpriteRecipeReader"/> and described in the sprite folder's README.
/// </summary>
public sealed class SpriteRecipe
{
    public int Width { get; init; }

    public int Height { get; init; }

    public float PixelsPerUnit { get; init; } = 100f;

    /// <summary>0..1 within the canvas; the centre unless given.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Left, bottom, right, top slice borders in pixels.</summary>
    public Vector4 Border { get; init; }

    /// <summary>An image drawn at the canvas's lower-left corner before the shapes, or null.</summary>
    public Texture? Image { get; init; }

    public IReadOnlyList<SpriteShape> Shapes { get; init; } = Array.Empty<SpriteShape>();
}
