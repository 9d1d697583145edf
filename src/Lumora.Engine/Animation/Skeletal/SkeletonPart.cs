using System.Numerics;

namespace Lumora.Engine.Animation.Skeletal;

/// <summary>
/// One part of a skeleton (body, head, an arm…): its place under its parent part in the setup
/// pose, the sprite it shows (by name, looked up in the player's sprites) and where it is drawn
/// among the others.
/// </summary>
[Serializable]
public sealed class SkeletonPart
{
    public string name = "";

    /// <summary>The parent part's name; empty for a part hanging from the skeleton's object.</summary>
    public string parent = "";

    /// <summary>The sprite shown by default; empty shows nothing (a skin may still give one).</summary>
    public string sprite = "";

    /// <summary>Position under the parent, in the parent's units.</summary>
    public Vector2 offset;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation;

    public Vector2 scale = Vector2.One;

    /// <summary>Lower numbers are drawn first (further back); ties keep the list order.</summary>
    public int drawOrder;
}
