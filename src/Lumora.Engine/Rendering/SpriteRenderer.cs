using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Sprite"/> at its object's transform: tinted by <see cref="Color"/>
/// (its alpha fades the sprite), mirrored by <see cref="FlipX"/>/<see cref="FlipY"/> around the
/// pivot, laid out by <see cref="DrawMode"/>, sorted by its layer and order (see
/// <see cref="Renderer"/>). The effects that a shader would give (a radial fill, a flash towards
/// white, a moving shine band) are drawn as extra geometry; see the effect members.
/// Inert: it costs nothing per frame until the world is drawn.
/// </summary>
public sealed partial class SpriteRenderer : Renderer, Lumora.Engine.Animation.ISpriteTarget, Lumora.Engine.Animation.IAlphaTarget
{
    [EditorField] private Sprite? sprite;
    [EditorField] private Color color = Color.White;
    [EditorField] private bool flipX;
    [EditorField] private bool flipY;
    [EditorField] private SpriteDrawMode drawMode;
    [EditorField] private Vector2 size;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>The tint multiplied into every pixel; its alpha fades the whole sprite and its effects.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The colour's opacity, what animations, tweens and fades drive.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }

    public SpriteDrawMode DrawMode
    {
        get => drawMode;
        set => drawMode = value;
    }

    /// <summary>
    /// The size in local units used by the sliced and tiled modes (the simple mode ignores it); a
    /// zero component takes the sprite's own size on that axis.
    /// </summary>
    public Vector2 Size
    {
        get => size;
        set => size = value;
    }

    /// <summary>The local rectangle the sprite covers in the current mode, before flips (pivot at the origin).</summary>
    public RectF LocalRect
    {
        get
        {
            if (sprite is null) return default;
            var extent = drawMode == SpriteDrawMode.Simple ? sprite.WorldSize : EffectiveSize(sprite);
            return new RectF(-sprite.Pivot.X * extent.X, -sprite.Pivot.Y * extent.Y, extent.X, extent.Y);
        }
    }

    public override bool TryGetWorldBounds(out RectF bounds)
    {
        bounds = default;
        if (sprite is null || color.A <= 0f) return false;
        // Most sprites stand still: while neither the transform nor the geometry changed, the
        // bounds of the last frame still hold, and the drawing reuses the frame they came from.
        if (placed.Matches(Transform.Version, sprite, drawMode, size, flipX, flipY))
        {
            bounds = placed.Bounds;
            return placed.HasArea;
        }
        var local = LocalRect;
        var frame = LocalFrame.Of(Transform, flipX, flipY);
        placed = new Placement(Transform.Version, sprite, drawMode, size, flipX, flipY, frame, default, false);
        if (local.Width <= 0 || local.Height <= 0) return false;
        var a = frame.ToWorld(new Vector2(local.X, local.Y));
        var b = frame.ToWorld(new Vector2(local.XMax, local.Y));
        var c = frame.ToWorld(new Vector2(local.XMax, local.YMax));
        var d = frame.ToWorld(new Vector2(local.X, local.YMax));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        bounds = RectF.FromMinMax(min, max);
        placed = placed with { Bounds = bounds, HasArea = true };
        return true;
    }

    public override void Draw(DrawList list)
    {
        if (sprite is null || color.A <= 0f) return;
        var frame = placed.Matches(Transform.Version, sprite, drawMode, size, flipX, flipY) ? placed.Frame : LocalFrame.Of(Transform, flipX, flipY);
        EmitBody(list, frame, sprite, color);
        var flash = Math.Clamp(flashAmount, 0f, 1f) * color.A;
        if (flash > 0f) EmitBody(list, frame, SpriteSilhouettes.Of(sprite), Color.White.WithAlpha(flash));
        if (shineWidth > 0f && shineColor.A > 0f && drawMode == SpriteDrawMode.Simple) EmitShine(list, frame);
    }

    private Vector2 EffectiveSize(Sprite s)
    {
        var own = s.WorldSize;
        return new Vector2(size.X > 0 ? size.X : own.X, size.Y > 0 ? size.Y : own.Y);
    }

    /// <summary>The object's transform as an affine map from local to world (flips folded in).</summary>
    private Placement placed;

    /// <summary>Where the last bounds were worked out: the inputs they came from, the frame and the bounds.</summary>
    private readonly record struct Placement(int TransformVersion, Sprite? Sprite, SpriteDrawMode Mode, Vector2 Size, bool FlipX, bool FlipY,
        LocalFrame Frame, RectF Bounds, bool HasArea)
    {
        public bool Matches(int transformVersion, Sprite s, SpriteDrawMode mode, Vector2 size, bool flipX, bool flipY) =>
            TransformVersion == transformVersion && ReferenceEquals(Sprite, s) && Mode == mode && Size == size && FlipX == flipX && FlipY == flipY;
    }

    private readonly struct LocalFrame
    {
        private readonly Vector2 origin;
        private readonly Vector2 axisX;
        private readonly Vector2 axisY;

        private LocalFrame(Vector2 origin, Vector2 axisX, Vector2 axisY)
        {
            this.origin = origin;
            this.axisX = axisX;
            this.axisY = axisY;
        }

        public static LocalFrame Of(Transform transform, bool flipX, bool flipY)
        {
            var p = transform.Position;
            var x = transform.TransformVector(Vector3.UnitX);
            var y = transform.TransformVector(Vector3.UnitY);
            var ax = new Vector2(x.X, x.Y);
            var ay = new Vector2(y.X, y.Y);
            return new LocalFrame(new Vector2(p.X, p.Y), flipX ? -ax : ax, flipY ? -ay : ay);
        }

        public Vector2 ToWorld(Vector2 local) => origin + local.X * axisX + local.Y * axisY;
    }
}
