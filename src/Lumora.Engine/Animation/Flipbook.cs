using Lumora.Engine.Rendering;

namespace Lumora.Engine.Animation;

/// <summary>
/// A sprite flip-book as data: frames shown one after another at a frame rate, once or looping.
/// Shared, not cloned, by template copies (hence not [Serializable]); meant to be loaded as a data
/// asset deriving from the content loader's <c>DataAsset</c>.
/// </summary>
public sealed class Flipbook : Lumora.Engine.Content.DataAsset
{
    public List<Sprite> frames = new();

    /// <summary>Frames per second.</summary>
    public float frameRate = 10f;

    public bool loop = true;

    /// <summary>Seconds each frame is shown; a rate of 0 or less reads as 10 frames per second.</summary>
    public float FrameDuration => frameRate > 0 ? 1f / frameRate : 0.1f;
}
