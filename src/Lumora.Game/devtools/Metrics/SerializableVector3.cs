/*
 * Turns a Vector3 into three public float fields and back, copying each component unchanged, so a
 * save record can hold a position.
 */
using System.Numerics;

namespace Lumora.Game.Devtools.Metrics;

/// <summary>A position as three stored floats.</summary>
[Serializable]
public struct SerializableVector3
{
    public float x;
    public float y;
    public float z;

    public SerializableVector3(Vector3 v)
    {
        x = v.X;
        y = v.Y;
        z = v.Z;
    }

    public readonly Vector3 ToVector3() => new(x, y, z);
}
