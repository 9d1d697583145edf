using System.Numerics;

namespace Lumora.Engine.Rendering;

/// <summary>One corner of a drawn triangle: position, texture coordinate (0..1, v up) and tint.</summary>
public record struct Vertex(Vector2 Position, Vector2 Uv, Color Color);
