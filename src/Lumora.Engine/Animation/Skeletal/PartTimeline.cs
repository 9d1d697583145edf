namespace Lumora.Engine.Animation.Skeletal;

/// <summary>The keys of one part over a clip. Parts a clip has no timeline for are left to lower tracks.</summary>
[Serializable]
public sealed class PartTimeline
{
    public string part = "";
    public List<PartKey> keys = new();
}
