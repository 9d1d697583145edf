using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Physics;

/// <summary>
/// A transform's world position, rotation and scale read once, so a shape's corners can be placed
/// without a trigonometric call per corner. Composes exactly as <see cref="Transform.TransformPoint"/>
/// does: scale, then rotate, then translate; z is dropped.
/// </summary>
internal readonly struct WorldPose
{
    public WorldPose(Vector2 position, float rotationDegrees, Vector2 scale)
    {
        Position = position;
        Scale = scale;
        if (rotationDegrees == 0)
        {
            Sin = 0;
            Cos = 1;
        }
        else (Sin, Cos) = MathF.SinCos(rotationDegrees * (MathF.PI / 180f));
    }

    public Vector2 Position { get; }

    public Vector2 Scale { get; }

    public float Sin { get; }

    public float Cos { get; }

    public static WorldPose Of(Transform transform)
    {
        var p = transform.Position;
        var s = transform.LossyScale;
        return new WorldPose(new Vector2(p.X, p.Y), transform.Rotation, new Vector2(s.X, s.Y));
    }

    /// <summary>A local point in world space.</summary>
    public Vector2 Apply(Vector2 local)
    {
        var x = local.X * Scale.X;
        var y = local.Y * Scale.Y;
        return new Vector2(Position.X + x * Cos - y * Sin, Position.Y + x * Sin + y * Cos);
    }
}
