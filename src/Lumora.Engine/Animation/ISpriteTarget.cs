using Lumora.Engine.Rendering;

namespace Lumora.Engine.Animation;

/// <summary>
/// A slot that shows one sprite, such as a sprite renderer. Flip-books write <see cref="Sprite"/>
/// through this seam; null shows nothing.
/// </summary>
public interface ISpriteTarget
{
    Sprite? Sprite { get; set; }
}
