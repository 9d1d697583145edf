using System.Numerics;

namespace Lumora.Engine.Animation.Skeletal;

/// <summary>The local pose of every part of one skeleton: offset, rotation and scale under its parent.</summary>
internal sealed class PoseBuffer(int count)
{
    public readonly Vector2[] Offset = new Vector2[count];
    public readonly float[] Rotation = new float[count];
    public readonly Vector2[] Scale = new Vector2[count];

    public int Count => Offset.Length;

    public void SetToSetup(SkeletonData data)
    {
        data.SetupOffset.CopyTo(Offset, 0);
        data.SetupRotation.CopyTo(Rotation, 0);
        data.SetupScale.CopyTo(Scale, 0);
    }

    public void CopyFrom(PoseBuffer other)
    {
        other.Offset.CopyTo(Offset, 0);
        other.Rotation.CopyTo(Rotation, 0);
        other.Scale.CopyTo(Scale, 0);
    }

    /// <summary>This := a blended toward b by t (0: a, 1: b), part by part.</summary>
    public void Blend(PoseBuffer a, PoseBuffer b, float t)
    {
        for (var i = 0; i < Offset.Length; i++)
        {
            Offset[i] = Lerp(a.Offset[i], b.Offset[i], t);
            Rotation[i] = Lerp(a.Rotation[i], b.Rotation[i], t);
            Scale[i] = Lerp(a.Scale[i], b.Scale[i], t);
        }
    }

    public static float Lerp(float a, float b, float t) => t >= 1 ? b : t <= 0 ? a : a + (b - a) * t;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => t >= 1 ? b : t <= 0 ? a : a + (b - a) * t;
}
