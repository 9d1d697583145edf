namespace Lumora.Engine.Animation.Skeletal;

/// <summary>A named look of a skeleton: other sprites on some of its parts; the rest keep their own.</summary>
[Serializable]
public sealed class SkeletonSkin
{
    public string name = "";
    public List<SkinAttachment> attachments = new();
}
