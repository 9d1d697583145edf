namespace Lumora.Engine.Animation;

/// <summary>
/// Something whose opacity can be animated: a UI transparency group, a sprite renderer, a skeleton.
/// Animators, tweens and timelines write <see cref="Alpha"/> through this seam and know nothing
/// else of the renderer behind it.
/// </summary>
public interface IAlphaTarget
{
    /// <summary>Opacity, 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
