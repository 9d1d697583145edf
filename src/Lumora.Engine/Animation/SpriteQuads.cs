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
        Vector2 min, max, uvMin, uvMax;
        if (sprite is null)
        {
            min = new Vector2(-0.5f, -0.5f);
            max = new Vector2(0.5f, 0.5f);
            uvMin = Vector2.Zero;
            uvMax = Vector2.One;
        }
        else
        {
            var size = sprite.WorldSize;
            min = -sprite.Pivot * size;
            max = min + size;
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

    /// <summary>Scale, then rotation (degrees, counter-clockwise), then translation.</summary>
    public static Matrix3x2 Compose(Vector2 position, float rotationDegrees, Vector2 scale)
    {
        var m = Matrix3x2.CreateScale(scale);
        if (rotationDegrees != 0) m *= Matrix3x2.CreateRotation(rotationDegrees * (MathF.PI / 180f));
        m.Translation += position;
        return m;
    }
}
