using System.Numerics;

namespace Lumora.Engine.Animation.Skeletal;

/// <summary>
/// A pose of one part at a time of a clip, relative to the setup pose: the offset and rotation are
/// added to the part's own, the scale multiplies its own. Between two keys the pose moves linearly,
/// or holds until the next key when <see cref="stepped"/> is set.
/// </summary>
[Serializable]
public sealed class PartKey
{
    public float time;
    public Vector2 offset;
    public float rotation;
    public Vector2 scale = Vector2.One;
    public bool stepped;
}
