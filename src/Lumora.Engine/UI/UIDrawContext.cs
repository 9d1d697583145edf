using System.Numerics;
using Lumora.Engine.Rendering;

namespace Lumora.Engine.UI;

/// <summary>
/// What a <see cref="Graphic"/> draws through: it takes points in an element's local space and
/// writes them into the UI draw list in screen pixels (origin lower left), through the canvas's
/// camera for camera and world canvases. One context is reused for every graphic of a frame.
/// </summary>
public sealed class UIDrawContext
{
    private DrawList list = null!;
    private ICanvasCamera? camera;

    public DrawList DrawList => list;

    /// <summary>The camera of the canvas being drawn, or null for an overlay canvas.</summary>
    public ICanvasCamera? Camera => camera;

    internal void Begin(DrawList drawList, ICanvasCamera? canvasCamera)
    {
        list = drawList;
        camera = canvasCamera;
    }

    /// <summary>A local point of <paramref name="rect"/> in screen pixels.</summary>
    public Vector2 ToScreen(RectTransform rect, Vector2 local)
    {
        var world = rect.Transform.TransformPoint(new Vector3(local, 0));
        return camera is null ? new Vector2(world.X, world.Y) : camera.ToScreen(world);
    }

    /// <summary>Screen pixels per local unit of <paramref name="rect"/> (measured upwards), for text sizes and outline offsets.</summary>
    public float PixelsPerUnit(RectTransform rect)
    {
        var a = ToScreen(rect, Vector2.Zero);
        var b = ToScreen(rect, Vector2.UnitY);
        var d = Vector2.Distance(a, b);
        return float.IsFinite(d) ? d : 0;
    }

    /// <summary>A quad by four local corners counter-clockwise from the lower left.</summary>
    public void AddQuad(RectTransform rect, Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        list.AddQuad(texture, ToScreen(rect, p0), ToScreen(rect, p1), ToScreen(rect, p2), ToScreen(rect, p3), uv0, uv1, uv2, uv3, color);
    }

    /// <summary>A local rectangle with a texture region (0..1).</summary>
    public void AddRect(RectTransform rect, Texture? texture, RectF local, RectF uv, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        AddQuad(rect, texture,
            new Vector2(local.X, local.Y), new Vector2(local.XMax, local.Y), new Vector2(local.XMax, local.YMax), new Vector2(local.X, local.YMax),
            new Vector2(uv.X, uv.Y), new Vector2(uv.XMax, uv.Y), new Vector2(uv.XMax, uv.YMax), new Vector2(uv.X, uv.YMax),
            color);
    }

    /// <summary>One triangle by local points.</summary>
    public void AddTriangle(RectTransform rect, Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 uv0, Vector2 uv1, Vector2 uv2, Color color)
    {
        Span<Vertex> v = stackalloc Vertex[3];
        v[0] = new Vertex(ToScreen(rect, p0), uv0, color);
        v[1] = new Vertex(ToScreen(rect, p1), uv1, color);
        v[2] = new Vertex(ToScreen(rect, p2), uv2, color);
        list.AddTriangles(texture, v);
    }

    /// <summary>A run of text with its top-left corner at a local point; <paramref name="screenSize"/> is already in pixels.</summary>
    public void AddText(RectTransform rect, Font font, string text, int start, int length, Vector2 localTopLeft, float screenSize, Color color, Vector2 screenOffset = default)
    {
        if (length <= 0 || screenSize <= 0) return;
        list.AddText(font, text, start, length, ToScreen(rect, localTopLeft) + screenOffset, screenSize, color);
    }
}
