using System.Numerics;
using Lumora.Engine.Rendering;

namespace Lumora.Engine.Animation;

/// <summary>Emits sprites (or plain squares) as transformed quads into a <see cref="DrawList"/>.</summary>
internal static class SpriteQuads
{
    /// <summary>
    /// A sprite at its own world size around its pivot, placed by <paramref name="world"/>; without a
    /// sprite, an untextured square of side 1 centred on the origin.
    /// </summary>
    public static void Add(DrawList list, Sprite? sprite, in Matrix3x2 world, Color color)
    {
        LocalCorners(sprite, out var min, out var max);
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        if (sprite is not null)
        {
            var tex = sprite.Texture;
            var r = sprite.Rect;
            uvMin = new Vector2(r.X / tex.Width, r.Y / tex.Height);
            uvMax = new Vector2(r.XMax / tex.Width, r.YMax / tex.Height);
        }
        list.AddQuad(sprite?.Texture,
            Vector2.Transform(min, world),
            Vector2.Transform(new Vector2(max.X, min.Y), world),
            Vector2.Transform(max, world),
            Vector2.Transform(new Vector2(min.X, max.Y), world),
            uvMin, new Vector2(uvMax.X, uvMin.Y), uvMax, new Vector2(uvMin.X, uvMax.Y),
            color);
    }

    /// <summary>Grows <paramref name="min"/>/<paramref name="max"/> to hold the quad <see cref="Add"/> would emit.</summary>
    public static void Encapsulate(Sprite? sprite, in Matrix3x2 world, ref Vector2 min, ref Vector2 max)
    {
        LocalCorners(sprite, out var a, out var b);
        Grow(Vector2.Transform(a, world), ref min, ref max);
        Grow(Vector2.Transform(new Vector2(b.X, a.Y), world), ref min, ref max);
        Grow(Vector2.Transform(b, world), ref min, ref max);
        Grow(Vector2.Transform(new Vector2(a.X, b.Y), world), ref min, ref max);
    }

    private static void Grow(Vector2 p, ref Vector2 min, ref Vector2 max)
    {
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }

    private static void LocalCorners(Sprite? sprite, out Vector2 min, out Vector2 max)
    {
        if (sprite is null)
        {
            min = new Vector2(-0.5f, -0.5f);
            max = new Vector2(0.5f, 0.5f);
            return;
        }
        var size = sprite.WorldSize;
        min = -sprite.Pivot * size;
        max = min + size;
    }

    /// <summary>Scale, then rotation (degrees, counter-clockwise), then translation.</summary>
    public static Matrix3x2 Compose(Vector2 position, float rotationDegrees, Vector2 scale)
    {
        var m = Matrix3x2.CreateScale(scale);
        if (rotationDegrees != 0) m *= Matrix3x2.CreateRotation(rotationDegrees * (MathF.PI / 180f));
        m.Translation += position;
        return m;
    }
}
