namespace Lumora.Engine.Animation.Skeletal;

/// <summary>
/// An animation of a skeleton as data: its length in seconds, the poses of its parts over time and
/// its named events. Clips are shared and never changed by the players.
/// <para>A data asset of its own (one document per clip), not marked [Serializable]: template
/// copies and sequence settings share a clip instead of cloning it.</para>
/// </summary>
public sealed class SkeletalClip : Lumora.Engine.Content.DataAsset
{
    public string name = "";
    public float duration;
    public List<PartTimeline> timelines = new();
    public List<SkeletalEventKey> events = new();
}
