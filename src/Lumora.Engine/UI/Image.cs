using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// Draws a sprite (or, without one, a plain rectangle of its colour) in its rectangle: simple
/// (stretched, or fitted with <see cref="PreserveAspect"/>), sliced (the sprite's borders keep
/// their size, one canvas unit per sprite pixel over <see cref="PixelsPerUnitMultiplier"/>) or
/// filled (<see cref="FillAmount"/> 0..1 by <see cref="FillMethod"/> from <see cref="FillOrigin"/>).
/// Its preferred size is the sprite's size in pixels (the sum of the borders when sliced).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    [EditorField] private Sprite? sprite;
    [EditorField] private ImageType type = ImageType.Simple;
    [EditorField] private bool preserveAspect;
    [EditorField] private bool fillCenter = true;
    [EditorField] private float pixelsPerUnitMultiplier = 1f;
    [EditorField] private FillMethod fillMethod = FillMethod.Radial360;
    [EditorField] private int fillOrigin;
    [EditorField] private bool fillClockwise = true;
    [EditorField] private float fillAmount = 1f;

    // What the image drew last on an overlay canvas, and from what: a HUD's images mostly draw the
    // same each frame, so while nothing they are drawn from changed their vertices are copied.
    private Vertex[]? drawn;
    private int drawnCount = -1;
    private DrawnFrom drawnFrom;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            MarkLayoutInputChanged();
        }
    }

    public ImageType Type
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            MarkLayoutInputChanged();
        }
    }

    /// <summary>For simple and filled images: fit the sprite's aspect inside the rectangle, placed by the pivot.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }

    /// <summary>For sliced images: draw the middle part.</summary>
    public bool FillCenter
    {
        get => fillCenter;
        set => fillCenter = value;
    }

    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set => pixelsPerUnitMultiplier = value > 0 ? value : 1f;
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value;
    }

    /// <summary>For radial fills: sweep clockwise from the origin.</summary>
    public bool FillClockwise
    {
        get => fillClockwise;
        set => fillClockwise = value;
    }

    /// <summary>The part shown by a filled image, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    public float MinWidth => 0;

    public float PreferredWidth => sprite is null ? 0 : type == ImageType.Sliced ? (sprite.Border.X + sprite.Border.Z) / pixelsPerUnitMultiplier : sprite.Rect.Width;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight => sprite is null ? 0 : type == ImageType.Sliced ? (sprite.Border.Y + sprite.Border.W) / pixelsPerUnitMultiplier : sprite.Rect.Height;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    /// <summary>Sizes the rectangle to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = sprite.Rect.Size;
    }

    protected internal override void Draw(UIDrawContext context, Color color)
    {
        var rt = RectTransform;
        var rect = rt.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var list = context.DrawList;
        // Through a camera the vertices also follow the camera, which nothing here can tell has moved.
        if (context.Camera is not null)
        {
            drawnCount = -1;
            Emit(context, rt, rect, color);
            return;
        }
        // Read after the rectangle, which may still move its transform.
        var from = new DrawnFrom(rect, rt.Pivot, rt.Transform.Version, color, sprite, type, preserveAspect, fillCenter, pixelsPerUnitMultiplier, fillMethod, fillOrigin, fillClockwise, fillAmount);
        if (drawnCount >= 0 && from == drawnFrom)
        {
            list.AddTriangles(sprite?.Texture, drawn.AsSpan(0, drawnCount));
            return;
        }
        var first = list.Vertices.Length;
        Emit(context, rt, rect, color);
        var made = list.Vertices[first..];
        if (drawn is null || drawn.Length < made.Length) drawn = new Vertex[Math.Max(made.Length, 16)];
        made.CopyTo(drawn);
        drawnCount = made.Length;
        drawnFrom = from;
    }

    private readonly record struct DrawnFrom(
        RectF Rect, Vector2 Pivot, int TransformVersion, Color Color, Sprite? Sprite, ImageType Type, bool PreserveAspect, bool FillCenter,
        float PixelsPerUnitMultiplier, FillMethod FillMethod, int FillOrigin, bool FillClockwise, float FillAmount);

    private void Emit(UIDrawContext context, RectTransform rt, RectF rect, Color color)
    {
        var texture = sprite?.Texture;
        var uv = SpriteUv();
        switch (type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                DrawSliced(context, rt, rect, uv, color);
                return;
            case ImageType.Filled:
                DrawFilled(context, rt, FittedRect(rect), uv, color);
                return;
            default:
                context.AddRect(rt, texture, FittedRect(rect), uv, color);
                return;
        }
    }

    /// <summary>The sprite's region of its texture in 0..1 coordinates (the whole texture without a sprite).</summary>
    private RectF SpriteUv()
    {
        if (sprite is null) return new RectF(0, 0, 1, 1);
        var t = sprite.Texture;
        var r = sprite.Rect;
        return new RectF(r.X / t.Width, r.Y / t.Height, r.Width / t.Width, r.Height / t.Height);
    }

    private RectF FittedRect(RectF rect)
    {
        if (!preserveAspect || sprite is null || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0) return rect;
        var aspect = sprite.Rect.Width / sprite.Rect.Height;
        var pivot = RectTransform.Pivot;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new RectF(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
    }

    private void DrawSliced(UIDrawContext context, RectTransform rt, RectF rect, RectF uv, Color color)
    {
        var s = sprite!;
        var border = s.Border / pixelsPerUnitMultiplier;
        var left = border.X;
        var bottom = border.Y;
        var right = border.Z;
        var top = border.W;
        // Borders that do not fit shrink together, keeping their proportion.
        if (left + right > rect.Width && left + right > 0)
        {
            var k = rect.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > rect.Height && bottom + top > 0)
        {
            var k = rect.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        Span<float> xs = stackalloc float[] { rect.X, rect.X + left, rect.XMax - right, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax };
        var tw = s.Texture.Width;
        var th = s.Texture.Height;
        Span<float> us = stackalloc float[] { uv.X, uv.X + s.Border.X / tw, uv.XMax - s.Border.Z / tw, uv.XMax };
        Span<float> vs = stackalloc float[] { uv.Y, uv.Y + s.Border.Y / th, uv.YMax - s.Border.W / th, uv.YMax };
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                var part = new RectF(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]);
                var partUv = new RectF(us[x], vs[y], us[x + 1] - us[x], vs[y + 1] - vs[y]);
                context.AddRect(rt, s.Texture, part, partUv, color);
            }
        }
    }

    private void DrawFilled(UIDrawContext context, RectTransform rt, RectF rect, RectF uv, Color color)
    {
        var amount = fillAmount;
        if (amount <= 0) return;
        var texture = sprite?.Texture;
        if (amount >= 1)
        {
            context.AddRect(rt, texture, rect, uv, color);
            return;
        }
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = rect.Width * amount;
                var uw = uv.Width * amount;
                if (fillOrigin == 1) context.AddRect(rt, texture, new RectF(rect.XMax - w, rect.Y, w, rect.Height), new RectF(uv.XMax - uw, uv.Y, uw, uv.Height), color);
                else context.AddRect(rt, texture, new RectF(rect.X, rect.Y, w, rect.Height), new RectF(uv.X, uv.Y, uw, uv.Height), color);
                return;
            }
            case FillMethod.Vertical:
            {
                var h = rect.Height * amount;
                var uh = uv.Height * amount;
                if (fillOrigin == 1) context.AddRect(rt, texture, new RectF(rect.X, rect.YMax - h, rect.Width, h), new RectF(uv.X, uv.YMax - uh, uv.Width, uh), color);
                else context.AddRect(rt, texture, new RectF(rect.X, rect.Y, rect.Width, h), new RectF(uv.X, uv.Y, uv.Width, uh), color);
                return;
            }
            default:
            {
                Span<Vector2> points = stackalloc Vector2[6];
                var count = RadialOutline(rect, amount, fillOrigin, fillClockwise, points);
                var center = rect.Center;
                var centerUv = UvAt(rect, uv, center);
                for (var i = 0; i + 1 < count; i++)
                    context.AddTriangle(rt, texture, center, points[i], points[i + 1], centerUv, UvAt(rect, uv, points[i]), UvAt(rect, uv, points[i + 1]), color);
                return;
            }
        }
    }

    /// <summary>
    /// The edge points of a radial fill, in sweep order: where the sweep starts on the rectangle's
    /// edge, the corners it passes, where it ends. Triangles from the centre to each pair cover the
    /// filled part. Returns the number of points (0 for a rectangle of no size).
    /// </summary>
    internal static int RadialOutline(RectF rect, float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        var hw = rect.Width / 2;
        var hh = rect.Height / 2;
        if (hw <= 0 || hh <= 0 || amount <= 0) return 0;
        var start = (origin & 3) switch
        {
            0 => -MathF.PI / 2,
            1 => 0f,
            2 => MathF.PI / 2,
            _ => MathF.PI,
        };
        var direction = clockwise ? -1f : 1f;
        var sweep = Math.Min(amount, 1f) * MathF.Tau;
        var center = rect.Center;
        var count = 0;
        points[count++] = EdgePoint(center, hw, hh, start);
        var cornerAngle = MathF.Atan2(hh, hw);
        Span<float> corners = stackalloc float[] { cornerAngle, MathF.PI - cornerAngle, -MathF.PI + cornerAngle, -cornerAngle };
        Span<float> offsets = stackalloc float[4];
        var n = 0;
        foreach (var a in corners)
        {
            var t = (a - start) * direction % MathF.Tau;
            if (t < 0) t += MathF.Tau;
            if (t > 1e-5f && t < sweep - 1e-5f)
            {
                // Insertion keeps the corners in sweep order.
                var j = n++;
                while (j > 0 && offsets[j - 1] > t)
                {
                    offsets[j] = offsets[j - 1];
                    j--;
                }
                offsets[j] = t;
            }
        }
        for (var i = 0; i < n; i++) points[count++] = EdgePoint(center, hw, hh, start + direction * offsets[i]);
        points[count++] = EdgePoint(center, hw, hh, start + direction * sweep);
        return count;
    }

    private static Vector2 EdgePoint(Vector2 center, float hw, float hh, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var tx = MathF.Abs(cos) > 1e-6f ? hw / MathF.Abs(cos) : float.PositiveInfinity;
        var ty = MathF.Abs(sin) > 1e-6f ? hh / MathF.Abs(sin) : float.PositiveInfinity;
        var t = Math.Min(tx, ty);
        return new Vector2(center.X + cos * t, center.Y + sin * t);
    }

    private static Vector2 UvAt(RectF rect, RectF uv, Vector2 p) =>
        new(uv.X + (p.X - rect.X) / rect.Width * uv.Width, uv.Y + (p.Y - rect.Y) / rect.Height * uv.Height);
}
