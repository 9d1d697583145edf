namespace Lumora.Engine.Animation.Skeletal;

/// <summary>
/// A skeleton as data: its parts (parents listed in any order), its skins and the clips it can play.
/// Definitions are shared by every figure made from them and never changed by the players.
/// </summary>
[Serializable]
public sealed class SkeletonDefinition
{
    public string name = "";
    public List<SkeletonPart> parts = new();
    public List<SkeletonSkin> skins = new();
    public List<SkeletalClip> clips = new();
}
