namespace Lumora.Engine.Animation.Skeletal;

/// <summary>A named event of a clip at a time, with a text argument.</summary>
[Serializable]
public sealed class SkeletalEventKey
{
    public float time;
    public string name = "";
    public string stringArgument = "";
}
