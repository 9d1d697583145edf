using System.Numerics;

namespace Lumora.Engine.Rendering;

public enum DrawCommandKind
{
    /// <summary>Triangles from the vertex buffer (<see cref="DrawCommand.FirstVertex"/>, <see cref="DrawCommand.VertexCount"/>), textured or plain.</summary>
    Triangles,

    /// <summary>A run of text with its top-left corner at <see cref="DrawCommand.Position"/>.</summary>
    Text,

    /// <summary>Restricts later commands to <see cref="DrawCommand.Clip"/> (intersected with the current clip).</summary>
    PushClip,

    PopClip,
}

/// <summary>One entry of a <see cref="DrawList"/>.</summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Texture? Texture;
    public int FirstVertex;
    public int VertexCount;
    public Font? Font;
    public string? Text;
    public int TextStart;
    public int TextLength;
    public Vector2 Position;
    public float Size;
    public Color Color;
    public RectF Clip;
}
