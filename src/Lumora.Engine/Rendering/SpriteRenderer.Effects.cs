using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Rendering;

/// <summary>
/// The effects a sprite shader would give, drawn as geometry instead.
/// <list type="bullet">
/// <item>Radial fill (simple mode): only the sector from <see cref="Arc1"/> to 360 − <see cref="Arc2"/>
/// degrees is drawn, angles measured clockwise from the top of the sprite around its centre, as on
/// a dial: <see cref="Arc1"/> trims the start of the circle and <see cref="Arc2"/> its end.</item>
/// <item>Flash: a white copy of the sprite's shape is drawn over it with alpha
/// <see cref="FlashAmount"/>. On opaque pixels this is exactly a blend towards white; on
/// half-transparent edges it is slightly brighter than a true blend (the white is laid over the
/// already blended pixel).</item>
/// <item>Shine (simple mode): a soft vertical band of <see cref="ShineColor"/> over the sprite's
/// shape, <see cref="ShineWidth"/> wide (a share of the sprite's width), crossing from beyond the
/// left edge at <see cref="ShineLocation"/> 0 to beyond the right edge at 1.</item>
/// </list>
/// Fades are the alpha of <see cref="SpriteRenderer.Color"/>, which scales every effect too.
/// </summary>
public sealed partial class SpriteRenderer
{
    private static readonly HashSet<string> warnedParameters = new(StringComparer.Ordinal);

    [EditorField] private bool radialFill;
    [EditorField] private float arc1;
    [EditorField] private float arc2;
    [EditorField] private float flashAmount;
    [EditorField] private float shineLocation;
    [EditorField] private float shineWidth;
    [EditorField] private Color shineColor = Color.White;

    /// <summary>Draw only the sector between the two arcs (simple mode only).</summary>
    public bool RadialFill
    {
        get => radialFill;
        set => radialFill = value;
    }

    /// <summary>Degrees trimmed from the start of the circle (clockwise from the top), 0 to 360.</summary>
    public float Arc1
    {
        get => arc1;
        set => arc1 = value;
    }

    /// <summary>Degrees trimmed from the end of the circle, 0 to 360.</summary>
    public float Arc2
    {
        get => arc2;
        set => arc2 = value;
    }

    /// <summary>How far the sprite is drawn towards white, 0 (not at all) to 1 (a white shape).</summary>
    public float FlashAmount
    {
        get => flashAmount;
        set => flashAmount = value;
    }

    /// <summary>Where the shine band is, 0 (off the left edge) to 1 (off the right edge).</summary>
    public float ShineLocation
    {
        get => shineLocation;
        set => shineLocation = value;
    }

    /// <summary>The shine band's width as a share of the sprite's width; 0 turns the shine off.</summary>
    public float ShineWidth
    {
        get => shineWidth;
        set => shineWidth = value;
    }

    /// <summary>The shine band's colour at its middle; its alpha is the band's strength.</summary>
    public Color ShineColor
    {
        get => shineColor;
        set => shineColor = value;
    }

    private bool IsRadialFillActive => radialFill && (arc1 > 0f || arc2 > 0f);

    /// <summary>
    /// Sets an effect by its shader parameter name: "_Arc1" and "_Arc2" (which also turn the radial
    /// fill on), "_FlashAmount", "_ShineLocation", "_ShineWidth". Another name logs one warning.
    /// </summary>
    public void SetFloat(string name, float value)
    {
        switch (name)
        {
            case "_Arc1": arc1 = value; radialFill = true; break;
            case "_Arc2": arc2 = value; radialFill = true; break;
            case "_FlashAmount": flashAmount = value; break;
            case "_ShineLocation": shineLocation = value; break;
            case "_ShineWidth": shineWidth = value; break;
            default: WarnUnknownParameter(name); break;
        }
    }

    /// <summary>Reads an effect by its shader parameter name (see <see cref="SetFloat"/>); 0 for another name.</summary>
    public float GetFloat(string name) => name switch
    {
        "_Arc1" => arc1,
        "_Arc2" => arc2,
        "_FlashAmount" => flashAmount,
        "_ShineLocation" => shineLocation,
        "_ShineWidth" => shineWidth,
        _ => 0f,
    };

    private static void WarnUnknownParameter(string name)
    {
        lock (warnedParameters)
            if (!warnedParameters.Add(name)) return;
        Log.Warning($"[Rendering] Sprite renderers have no effect parameter '{name}'; ignored.");
    }

    /// <summary>The visible sector as a triangle fan from the rectangle's centre, its rim on the rectangle's edge.</summary>
    private void EmitRadial(DrawList list, in LocalFrame frame, Texture texture, Color tint, RectF local, RectF uv)
    {
        var from = Math.Clamp(arc1, 0f, 360f);
        var to = 360f - Math.Clamp(arc2, 0f, 360f);
        if (to - from <= 1e-3f) return;
        var center = local.Center;
        var half = local.Size * 0.5f;
        // Corner angles, clockwise from the top: top right, bottom right, bottom left, top left.
        var corner = MathF.Atan2(half.X, half.Y) * (180f / MathF.PI);
        Span<float> rim = stackalloc float[6];
        var n = 0;
        rim[n++] = from;
        AddCornerIfInside(rim, ref n, corner, from, to);
        AddCornerIfInside(rim, ref n, 180f - corner, from, to);
        AddCornerIfInside(rim, ref n, 180f + corner, from, to);
        AddCornerIfInside(rim, ref n, 360f - corner, from, to);
        rim[n++] = to;
        Span<Vertex> triangles = stackalloc Vertex[15];
        var centerVertex = MakeVertex(frame, center, local, uv, tint);
        var v = 0;
        var previous = MakeVertex(frame, RimPoint(center, half, rim[0]), local, uv, tint);
        for (var i = 1; i < n; i++)
        {
            var next = MakeVertex(frame, RimPoint(center, half, rim[i]), local, uv, tint);
            triangles[v++] = centerVertex;
            triangles[v++] = previous;
            triangles[v++] = next;
            previous = next;
        }
        list.AddTriangles(texture, triangles[..v]);
    }

    private static void AddCornerIfInside(Span<float> rim, ref int n, float angle, float from, float to)
    {
        if (angle > from && angle < to) rim[n++] = angle;
    }

    private static Vector2 RimPoint(Vector2 center, Vector2 half, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        var dx = sin;
        var dy = cos;
        var tx = MathF.Abs(dx) > 1e-6f ? half.X / MathF.Abs(dx) : float.MaxValue;
        var ty = MathF.Abs(dy) > 1e-6f ? half.Y / MathF.Abs(dy) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return center + new Vector2(dx * t, dy * t);
    }

    private static Vertex MakeVertex(in LocalFrame frame, Vector2 local, RectF rect, RectF uv, Color tint)
    {
        var u = uv.X + (local.X - rect.X) / rect.Width * uv.Width;
        var w = uv.Y + (local.Y - rect.Y) / rect.Height * uv.Height;
        return new Vertex(frame.ToWorld(local), new Vector2(u, w), tint);
    }

    /// <summary>Two quads, fading from clear at the band's edges to the shine colour at its middle, over the sprite's silhouette.</summary>
    private void EmitShine(DrawList list, in LocalFrame frame)
    {
        var local = LocalRect;
        var halfBand = Math.Clamp(shineWidth, 0f, 1f) * local.Width * 0.5f;
        if (halfBand <= 0f) return;
        var silhouette = SpriteSilhouettes.Of(sprite!);
        var uv = UvRectOf(silhouette);
        var middle = local.X - halfBand + Math.Clamp(shineLocation, 0f, 1f) * (local.Width + 2f * halfBand);
        var peak = shineColor.WithAlpha(shineColor.A * color.A);
        Span<Vertex> triangles = stackalloc Vertex[12];
        var v = 0;
        AddBandHalf(triangles, ref v, frame, local, uv, middle - halfBand, middle, middle, halfBand, peak);
        AddBandHalf(triangles, ref v, frame, local, uv, middle, middle + halfBand, middle, halfBand, peak);
        if (v > 0) list.AddTriangles(silhouette.Texture, triangles[..v]);
    }

    private static void AddBandHalf(Span<Vertex> triangles, ref int v, in LocalFrame frame, RectF local, RectF uv,
        float from, float to, float middle, float halfBand, Color peak)
    {
        from = Math.Max(from, local.X);
        to = Math.Min(to, local.XMax);
        if (to <= from) return;
        var left = peak.WithAlpha(peak.A * (1f - MathF.Abs(from - middle) / halfBand));
        var right = peak.WithAlpha(peak.A * (1f - MathF.Abs(to - middle) / halfBand));
        var a = MakeVertex(frame, new Vector2(from, local.Y), local, uv, left);
        var b = MakeVertex(frame, new Vector2(to, local.Y), local, uv, right);
        var c = MakeVertex(frame, new Vector2(to, local.YMax), local, uv, right);
        var d = MakeVertex(frame, new Vector2(from, local.YMax), local, uv, left);
        triangles[v++] = a;
        triangles[v++] = b;
        triangles[v++] = c;
        triangles[v++] = a;
        triangles[v++] = c;
        triangles[v++] = d;
    }
}
