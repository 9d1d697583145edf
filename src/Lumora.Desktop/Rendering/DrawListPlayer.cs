using System.Numerics;
using Lumora.Engine.Rendering;
using Raylib_cs;
using Color = Lumora.Engine.Rendering.Color;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Replays a <see cref="DrawList"/> in the window: triangles through rlgl (textures uploaded on
/// first use, textured quads cut to their texels that show, see <see cref="ClearMargins"/>), text with <see cref="RaylibFont"/>, clip rectangles as scissor rectangles nested by
/// intersection. Everything is clipped to the letterboxed screen. Allocates nothing per frame.
/// </summary>
internal sealed class DrawListPlayer
{
    private readonly TextureUploader textures;
    private readonly RaylibFont defaultFont;
    private readonly ClearMargins margins = new();
    private (int X, int Y, int Width, int Height)[] clips = new (int, int, int, int)[16];

    public DrawListPlayer(TextureUploader textures, RaylibFont defaultFont)
    {
        this.textures = textures;
        this.defaultFont = defaultFont;
    }

    /// <summary>Draws <paramref name="list"/> through <paramref name="space"/>, clipped to <paramref name="screen"/> (window pixels, top-left origin).</summary>
    public void Play(DrawList list, in SpaceToWindow space, (float X, float Y, float Width, float Height) screen)
    {
        var depth = 0;
        clips[0] = ToPixels(screen.X, screen.Y, screen.Width, screen.Height);
        Apply(clips[0]);
        var vertices = list.Vertices;
        foreach (ref readonly var command in list.Commands)
        {
            switch (command.Kind)
            {
                case DrawCommandKind.Triangles:
                    DrawTriangles(command.Texture, vertices.Slice(command.FirstVertex, command.VertexCount), space);
                    break;
                case DrawCommandKind.Text:
                    DrawText(command, space);
                    break;
                case DrawCommandKind.PushClip:
                    var topLeft = space.Map(new Vector2(command.Clip.X, command.Clip.YMax));
                    var rect = ToPixels(topLeft.X, topLeft.Y, command.Clip.Width * space.Scale, command.Clip.Height * space.Scale);
                    if (depth + 1 == clips.Length) Array.Resize(ref clips, clips.Length * 2);
                    clips[depth + 1] = Intersect(clips[depth], rect);
                    depth++;
                    Apply(clips[depth]);
                    break;
                case DrawCommandKind.PopClip:
                    // An unmatched pop never removes the screen's own clip.
                    if (depth > 0) depth--;
                    Apply(clips[depth]);
                    break;
            }
        }
        Raylib.EndScissorMode();
    }

    private void DrawTriangles(Texture? texture, ReadOnlySpan<Vertex> triangles, in SpaceToWindow space)
    {
        if (triangles.Length < 3) return;
        var id = texture is null ? Rlgl.GetTextureIdDefault() : textures.IdOf(texture);
        // rlgl keeps one texture and mode per batched draw call: beginning a new mode resets the
        // texture, and a new texture opens a call of the previous mode. Setting the texture on both
        // sides of the begin yields a triangles call with this texture either way.
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(id);
        var usable = triangles.Length - triangles.Length % 3;
        Span<Vertex> trimmed = stackalloc Vertex[4];
        var i = 0;
        while (i < usable)
        {
            if (texture is not null && i + 6 <= usable && margins.TryTrim(texture, triangles.Slice(i, 6), trimmed, out var corners))
            {
                if (corners == 4)
                {
                    Emit(trimmed[0], space);
                    Emit(trimmed[1], space);
                    Emit(trimmed[2], space);
                    Emit(trimmed[0], space);
                    Emit(trimmed[2], space);
                    Emit(trimmed[3], space);
                }
                i += 6;
                continue;
            }
            Emit(triangles[i], space);
            Emit(triangles[i + 1], space);
            Emit(triangles[i + 2], space);
            i += 3;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(in Vertex v, in SpaceToWindow space)
    {
        var p = space.Map(v.Position);
        Rlgl.Color4ub(v.Color.R8, v.Color.G8, v.Color.B8, v.Color.A8);
        // Engine texture coordinates count v from the bottom; the GPU copy's rows start at the top.
        Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in DrawCommand command, in SpaceToWindow space)
    {
        if (command.Text is null || command.TextLength <= 0) return;
        var start = Math.Clamp(command.TextStart, 0, command.Text.Length);
        var length = Math.Min(command.TextLength, command.Text.Length - start);
        var font = command.Font as RaylibFont ?? defaultFont;
        font.Draw(command.Text, start, length, space.Map(command.Position), command.Size * space.Scale, ToRaylib(command.Color));
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static (int X, int Y, int Width, int Height) ToPixels(float x, float y, float width, float height)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var x1 = (int)MathF.Ceiling(x + width);
        var y1 = (int)MathF.Ceiling(y + height);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static (int X, int Y, int Width, int Height) Intersect((int X, int Y, int Width, int Height) a, (int X, int Y, int Width, int Height) b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.Width, b.X + b.Width);
        var y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static void Apply((int X, int Y, int Width, int Height) clip) => Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
}
