namespace Lumora.Engine.Animation.Skeletal;

/// <summary>
/// A skeleton as data: its parts (parents listed in any order), its skins and the clips it can play.
/// Definitions are shared by every figure made from them and never changed by the players.
/// <para>Not marked [Serializable] on purpose: template copies share a definition instead of
/// cloning it. It is meant to be loaded as a data asset (deriving from the content loader's
/// <c>DataAsset</c>); its parts and skins are nested [Serializable] records, its clips references to clip assets.</para>
/// </summary>
public sealed class SkeletonDefinition : Lumora.Engine.Content.DataAsset
{
    public string name = "";
    public List<SkeletonPart> parts = new();
    public List<SkeletonSkin> skins = new();
    public List<SkeletalClip> clips = new();
}
