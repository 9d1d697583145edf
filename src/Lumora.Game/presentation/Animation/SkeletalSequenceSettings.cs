using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Content;

namespace Lumora.Game.Presentation.Animation;

/// <summary>
/// A start/loop/end sequence of skeletal clips, played clip after clip on the base track by
/// <see cref="SkeletalAnimator.Play(SkeletalSequenceSettings, Action?)"/>. Without <see cref="loop"/>
/// the clips play once in list order. With it, the first clips form the start phase, the middle
/// ones repeat until the caller sends the sequence to its end, and the last ones form the end
/// phase; <see cref="loopFrom"/> and <see cref="loopTo"/> move the loop's bounds (−1 keeps the
/// default split, see <see cref="SkeletalAnimator.DefineRange"/>).
/// </summary>
public sealed class SkeletalSequenceSettings : DataAsset
{
    public List<SkeletalClip> clips = new();

    public bool loop;

    /// <summary>The skeleton's time scale while the sequence plays.</summary>
    public float speed = 1f;

    public int loopFrom = -1;

    public int loopTo = -1;

    /// <summary>Kept for older documents; nothing reads it.</summary>
    public IntPair startSettings = IntPair.Unset;

    /// <summary>Kept for older documents; nothing reads it.</summary>
    public IntPair loopSettings = IntPair.Unset;

    /// <summary>Kept for older documents; nothing reads it.</summary>
    public IntPair endSettings = IntPair.Unset;

    /// <summary>Two whole numbers, (−1, −1) when unset.</summary>
    [Serializable]
    public struct IntPair
    {
        public int x;
        public int y;

        public static IntPair Unset => new() { x = -1, y = -1 };
    }
}
