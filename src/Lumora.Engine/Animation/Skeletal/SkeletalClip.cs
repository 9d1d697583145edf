namespace Lumora.Engine.Animation.Skeletal;

/// <summary>
/// An animation of a skeleton as data: its length in seconds, the poses of its parts over time and
/// its named events. Clips are shared and never changed by the players.
/// </summary>
[Serializable]
public sealed class SkeletalClip : Lumora.Engine.Content.DataAsset
{
    public string name = "";
    public float duration;
    public List<PartTimeline> timelines = new();
    public List<SkeletalEventKey> events = new();
}
