using System.Numerics;

namespace Lumora.Engine.Rendering;

/// <summary>
/// What one frame draws in one space, in drawing order: triangles (textured or plain), text runs
/// and clip rectangles. The world and the UI fill their lists each frame; the window replays them,
/// and headless tests can read them. Buffers are reused, so a steady frame allocates nothing.
/// Coordinates: world units for the world list, canvas pixels (origin bottom left) for the UI.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];
    private Vertex[] vertices = new Vertex[1024];
    private int commandCount;
    private int vertexCount;

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, commandCount);

    public ReadOnlySpan<Vertex> Vertices => vertices.AsSpan(0, vertexCount);

    public void Clear()
    {
        Array.Clear(commands, 0, commandCount);
        commandCount = 0;
        vertexCount = 0;
    }

    /// <summary>A quad given by its four corners counter-clockwise from the lower left, with matching texture coordinates.</summary>
    public void AddQuad(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        var first = Reserve(texture, 6);
        vertices[first] = new Vertex(p0, uv0, color);
        vertices[first + 1] = new Vertex(p1, uv1, color);
        vertices[first + 2] = new Vertex(p2, uv2, color);
        vertices[first + 3] = new Vertex(p0, uv0, color);
        vertices[first + 4] = new Vertex(p2, uv2, color);
        vertices[first + 5] = new Vertex(p3, uv3, color);
    }

    /// <summary>An axis-aligned rectangle with a texture region given in 0..1 coordinates.</summary>
    public void AddRect(Texture? texture, RectF rect, RectF uv, Color color)
    {
        AddQuad(texture,
            new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.Y), new Vector2(rect.XMax, rect.YMax), new Vector2(rect.X, rect.YMax),
            new Vector2(uv.X, uv.Y), new Vector2(uv.XMax, uv.Y), new Vector2(uv.XMax, uv.YMax), new Vector2(uv.X, uv.YMax),
            color);
    }

    /// <summary>Triangles, three vertices each.</summary>
    public void AddTriangles(Texture? texture, ReadOnlySpan<Vertex> triangleVertices)
    {
        if (triangleVertices.Length == 0) return;
        var first = Reserve(texture, triangleVertices.Length);
        triangleVertices.CopyTo(vertices.AsSpan(first));
    }

    /// <summary>A run of text (a range of <paramref name="text"/>, so callers need not cut substrings).</summary>
    public void AddText(Font font, string text, int start, int length, Vector2 topLeft, float size, Color color)
    {
        if (length <= 0) return;
        ref var c = ref NextCommand();
        c.Kind = DrawCommandKind.Text;
        c.Font = font;
        c.Text = text;
        c.TextStart = start;
        c.TextLength = length;
        c.Position = topLeft;
        c.Size = size;
        c.Color = color;
    }

    public void AddText(Font font, string text, Vector2 topLeft, float size, Color color) => AddText(font, text, 0, text.Length, topLeft, size, color);

    public void PushClip(RectF clip)
    {
        ref var c = ref NextCommand();
        c.Kind = DrawCommandKind.PushClip;
        c.Clip = clip;
    }

    public void PopClip()
    {
        ref var c = ref NextCommand();
        c.Kind = DrawCommandKind.PopClip;
    }

    private int Reserve(Texture? texture, int count)
    {
        if (vertexCount + count > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + count));
        var first = vertexCount;
        vertexCount += count;
        // Consecutive triangles of one texture join one command, which keeps the window's draw calls few.
        if (commandCount > 0)
        {
            ref var last = ref commands[commandCount - 1];
            if (last.Kind == DrawCommandKind.Triangles && ReferenceEquals(last.Texture, texture) && last.FirstVertex + last.VertexCount == first)
            {
                last.VertexCount += count;
                return first;
            }
        }
        ref var c = ref NextCommand();
        c.Kind = DrawCommandKind.Triangles;
        c.Texture = texture;
        c.FirstVertex = first;
        c.VertexCount = count;
        return first;
    }

    private ref DrawCommand NextCommand()
    {
        if (commandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        return ref commands[commandCount++];
    }
}
