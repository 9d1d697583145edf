using System.Numerics;
using Lumora.Engine.Rendering;
using Raylib_cs;
using Color = Lumora.Engine.Rendering.Color;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Replays a <see cref="DrawList"/> in the window: triangles through rlgl (textures uploaded on
/// first use, textured quads cut to their texels that show, see <see cref="ClearMargins"/>), text with <see cref="RaylibFont"/>, clip rectangles as scissor rectangles nested by
/// intersection. Everything is clipped to the letterboxed screen. A whole frame is kept and drawn
/// again only where it changed (<see cref="FramePicture"/>). Allocates nothing per frame.
/// </summary>
/// <remarks>
/// Software OpenGL spends most of a frame filling pixels, and the house is mostly flat opaque
/// blocks drawn over one another. Quads that cover what is below (<see cref="QuadFill.Opaque"/>)
/// are drawn without blending, which gives the same pixels and lets the rasteriser drop whatever
/// an opaque quad hides before it is ever filled; quads of opaque white texels
/// (<see cref="QuadFill.White"/>) are drawn as their tint without reading the texture. Between
/// commands blending is on and the textured program is in use.
/// </remarks>
internal sealed class DrawListPlayer : IDisposable
{
    // Frames in a row drawn over the kept frame, after which the settled picture lets go of its image: a second at the game's frame rate.
    private const int SettledUnusedFrames = 30;

    private readonly TextureUploader textures;
    private readonly RaylibFont defaultFont;
    private readonly SpriteShader shader;
    private readonly ClearMargins margins = new();
    private readonly SettledPicture settled = new();
    private readonly FramePicture frame = new();
    private int keptFramesInRow;
    private (int X, int Y, int Width, int Height)[] clips = new (int, int, int, int)[16];
    private bool drawing;
    private QuadFill state;

    // While the front is drawn for a kept picture: the vertex ranges whose quads it leaves out.
    private (int Start, int End)[] skip = new (int, int)[4];
    private int skipCount;

    // While a region is drawn again: the window pixels it covers (also the replay's outer clip).
    private (int X, int Y, int Width, int Height)? only;

    // While drawing into a window image (see WindowImage): its height in rows, which turns the clip over; else 0.
    private int turnedHeight;

    public DrawListPlayer(TextureUploader textures, RaylibFont defaultFont, SpriteShader shader)
    {
        this.textures = textures;
        this.defaultFont = defaultFont;
        this.shader = shader;
    }

    /// <summary>
    /// Whether frames are drawn for less (opaque quads unblended, white quads untextured, the
    /// settled front of the world kept); off draws every quad textured and blended, to compare.
    /// </summary>
    public bool DrawsForLess { get; set; } = true;

    /// <summary>Whether frames drawn for less are kept whole and drawn again only where they changed (<see cref="FramePicture"/>); off, each is drawn whole.</summary>
    public bool KeepsFrames { get; set; } = true;

    /// <summary>How many vertices at the front of the world list the last frame copied from the kept picture.</summary>
    public int SettledVertices => settled.Kept;

    /// <summary>How many moving quads the last frame drew again over the kept picture.</summary>
    public int SettledMoving => settled.Moving;

    /// <summary>How the last frame was drawn: -1 whole, else how many regions it drew again over the kept frame (0: copied as it was).</summary>
    public int FrameRegions => frame.Regions;

    /// <summary>
    /// Draws a whole frame: <paramref name="world"/> (its settled front kept, see <see cref="Play"/>)
    /// and <paramref name="ui"/> over it, within the letterboxed <paramref name="screen"/>. Drawn for
    /// less, the frame is kept and a frame whose lists changed in a few places draws only those
    /// (<see cref="FramePicture"/>).
    /// </summary>
    public void PlayFrame(DrawList world, in SpaceToWindow worldSpace, DrawList ui, in SpaceToWindow uiSpace, (float X, float Y, float Width, float Height) screen, bool programActive)
    {
        if (DrawsForLess && KeepsFrames)
        {
            frame.Show(this, world, worldSpace, ui, uiSpace, screen, programActive);
            // Frames drawn over the kept frame never copy the settled picture: while they last, its
            // window-sized image is memory for nothing. The next frame drawn whole makes it again
            // from the same settled front.
            keptFramesInRow = frame.Regions >= 0 ? keptFramesInRow + 1 : 0;
            if (keptFramesInRow == SettledUnusedFrames) settled.Dispose();
            return;
        }
        frame.Dispose();
        PlayWhole(world, worldSpace, ui, uiSpace, screen, programActive);
    }

    /// <summary>Clears the window and draws both lists in it.</summary>
    internal void PlayWhole(DrawList world, in SpaceToWindow worldSpace, DrawList ui, in SpaceToWindow uiSpace, (float X, float Y, float Width, float Height) screen, bool programActive)
    {
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Play(world, worldSpace, screen, keepSettled: true, programActive: programActive);
        Play(ui, uiSpace, screen);
    }

    /// <summary>
    /// Clears <paramref name="region"/> (window pixels within the screen) of the window image being
    /// drawn, <paramref name="height"/> rows high, and draws there again what both lists put in it.
    /// </summary>
    internal void PlayFrameRegion(DrawList world, in SpaceToWindow worldSpace, DrawList ui, in SpaceToWindow uiSpace, (float X, float Y, float Width, float Height) screen, (int X, int Y, int Width, int Height) region, int height)
    {
        turnedHeight = height;
        only = region;
        try
        {
            Apply(region);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Replay(world, worldSpace, screen, 0, int.MaxValue);
            Replay(ui, uiSpace, screen, 0, int.MaxValue);
        }
        finally
        {
            only = null;
            turnedHeight = 0;
        }
    }

    /// <summary>The window pixels of the letterboxed screen.</summary>
    internal static (int X, int Y, int Width, int Height) ScreenPixels((float X, float Y, float Width, float Height) screen) =>
        ToPixels(screen.X, screen.Y, screen.Width, screen.Height);

    /// <summary>
    /// Draws <paramref name="list"/> through <paramref name="space"/>, clipped to <paramref name="screen"/>
    /// (window pixels, top-left origin). With <paramref name="keepSettled"/> (the world), the front
    /// of the list that stays the same from frame to frame is kept as a picture and copied
    /// (<see cref="SettledPicture"/>). <paramref name="programActive"/>: whether the window's own programs are in use.
    /// </summary>
    public void Play(DrawList list, in SpaceToWindow space, (float X, float Y, float Width, float Height) screen, bool keepSettled = false, bool programActive = true)
    {
        var from = 0;
        if (keepSettled && DrawsForLess)
        {
            Apply(ToPixels(screen.X, screen.Y, screen.Width, screen.Height));
            from = settled.Show(this, list, space, screen, programActive);
        }
        else if (keepSettled) settled.Dispose();
        Replay(list, space, screen, from, int.MaxValue);
    }

    /// <summary>
    /// Draws into the window image being drawn, <paramref name="height"/> rows high, the front of
    /// <paramref name="list"/> up to vertex <paramref name="upTo"/> at most,
    /// ending where a whole quad or triangle ends, leaving out every quad or triangle that shares a
    /// vertex with one of the <paramref name="leftOut"/> ranges, each widened to the vertices of
    /// what it left out; answers where it ended.
    /// </summary>
    internal int PlayFront(DrawList list, in SpaceToWindow space, (float X, float Y, float Width, float Height) screen, int upTo, Span<(int Start, int End)> leftOut, int height)
    {
        if (skip.Length < leftOut.Length) skip = new (int, int)[leftOut.Length];
        leftOut.CopyTo(skip);
        skipCount = leftOut.Length;
        turnedHeight = height;
        try
        {
            return Replay(list, space, screen, 0, upTo);
        }
        finally
        {
            skip.AsSpan(0, skipCount).CopyTo(leftOut);
            skipCount = 0;
            turnedHeight = 0;
        }
    }

    /// <summary>
    /// Clears the window pixels of <paramref name="region"/> within the screen and draws there again
    /// the quads and triangles of the front of <paramref name="list"/> (up to vertex
    /// <paramref name="upTo"/>) that may touch it, as drawing the whole front would.
    /// </summary>
    internal void PlayRegion(DrawList list, in SpaceToWindow space, (float X, float Y, float Width, float Height) screen, int upTo, (int X, int Y, int Width, int Height) region)
    {
        var clip = Intersect(ToPixels(screen.X, screen.Y, screen.Width, screen.Height), region);
        if (clip.Width == 0 || clip.Height == 0) return;
        Apply(clip);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        only = clip;
        try
        {
            Replay(list, space, screen, 0, upTo);
        }
        finally
        {
            only = null;
        }
    }

    public void Dispose()
    {
        settled.Dispose();
        frame.Dispose();
    }

    /// <summary>Replays the list from vertex <paramref name="from"/> (where an earlier replay of the same front ended), stopping before a quad or triangle that would pass <paramref name="stopAt"/>; answers where it stopped.</summary>
    private int Replay(DrawList list, in SpaceToWindow space, (float X, float Y, float Width, float Height) screen, int from, int stopAt)
    {
        var depth = 0;
        var at = list.Vertices.Length;
        clips[0] = only ?? ToPixels(screen.X, screen.Y, screen.Width, screen.Height);
        Apply(clips[0]);
        var vertices = list.Vertices;
        foreach (ref readonly var command in list.Commands)
        {
            switch (command.Kind)
            {
                case DrawCommandKind.Triangles:
                    if (command.FirstVertex + command.VertexCount <= from) break;
                    var stopped = DrawTriangles(command.Texture, vertices, command.FirstVertex, command.VertexCount, from, stopAt, space);
                    if (stopped < 0) break;
                    at = stopped;
                    Raylib.EndScissorMode();
                    return at;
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
        return at;
    }

    /// <summary>
    /// Draws the command's vertices <paramref name="first"/>..+<paramref name="count"/> from
    /// <paramref name="from"/> on; answers -1 when all were drawn, or the vertex at which it stopped
    /// because the next quad or triangle would pass <paramref name="stopAt"/>.
    /// </summary>
    private int DrawTriangles(Texture? texture, ReadOnlySpan<Vertex> all, int first, int count, int from, int stopAt, in SpaceToWindow space)
    {
        if (count < 3) return -1;
        var triangles = all.Slice(first, count);
        var id = texture is null ? Rlgl.GetTextureIdDefault() : textures.IdOf(texture);
        var usable = triangles.Length - triangles.Length % 3;
        Span<Vertex> quad = stackalloc Vertex[4];
        // A replay that resumes starts where an earlier one over the same vertices stopped, which
        // is where a quad or triangle began.
        var i = Math.Max(0, from - first);
        var stopped = -1;
        while (i < usable)
        {
            if (texture is not null && i + 6 <= usable && margins.TryPrepare(texture, triangles.Slice(i, 6), quad, out var corners, out var fill))
            {
                if (first + i + 6 > stopAt)
                {
                    stopped = first + i;
                    break;
                }
                i += 6;
                if (corners == 0 || Passed(all, first + i - 6, 6, space)) continue;
                Draw(DrawsForLess ? fill : QuadFill.Blended, id);
                Emit(quad[0], space);
                Emit(quad[1], space);
                Emit(quad[2], space);
                Emit(quad[0], space);
                Emit(quad[2], space);
                Emit(quad[3], space);
                continue;
            }
            if (first + i + 3 > stopAt)
            {
                stopped = first + i;
                break;
            }
            if (Passed(all, first + i, 3, space) || IsClear(triangles.Slice(i, 3)))
            {
                i += 3;
                continue;
            }
            // Plain triangles show the white default texture: their tint alone.
            var plain = texture is not null || !DrawsForLess ? QuadFill.Blended
                : triangles[i].Color.A8 == 255 && triangles[i + 1].Color.A8 == 255 && triangles[i + 2].Color.A8 == 255 ? QuadFill.White | QuadFill.Opaque
                : QuadFill.White;
            Draw(plain, id);
            Emit(triangles[i], space);
            Emit(triangles[i + 1], space);
            Emit(triangles[i + 2], space);
            i += 3;
        }
        Settle(QuadFill.Blended);
        Rlgl.SetTexture(0);
        return stopped;
    }

    /// <summary>Makes what follows draw as <paramref name="fill"/> allows, with texture <paramref name="id"/>, opening a draw if needed.</summary>
    private void Draw(QuadFill fill, uint id)
    {
        if (drawing && fill == state) return;
        Settle(fill);
        var texture = (fill & QuadFill.White) != 0 ? Rlgl.GetTextureIdDefault() : id;
        // rlgl keeps one texture and mode per batched draw call: beginning a new mode resets the
        // texture, and a new texture opens a call of the previous mode. Setting the texture on both
        // sides of the begin yields a triangles call with this texture either way.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        drawing = true;
    }

    /// <summary>Closes the open draw and sets blending and the program for <paramref name="fill"/>.</summary>
    private void Settle(QuadFill fill)
    {
        if (drawing)
        {
            Rlgl.End();
            drawing = false;
        }
        var change = state ^ fill;
        if ((change & QuadFill.Opaque) != 0)
        {
            // Blending is not part of rlgl's batch: what was batched must be drawn under the old setting.
            Rlgl.DrawRenderBatchActive();
            if ((fill & QuadFill.Opaque) != 0) Rlgl.DisableColorBlend();
            else Rlgl.EnableColorBlend();
        }
        if ((change & QuadFill.White) != 0)
        {
            if ((fill & QuadFill.White) != 0) shader.UseFlat();
            else shader.UseTextured();
        }
        state = fill;
    }

    /// <summary>Whether the piece of <paramref name="count"/> vertices at <paramref name="at"/> is left out of this replay, or lies wholly outside the region drawn again.</summary>
    private bool Passed(ReadOnlySpan<Vertex> all, int at, int count, in SpaceToWindow space)
    {
        for (var k = 0; k < skipCount; k++)
        {
            if (at >= skip[k].End || skip[k].Start >= at + count) continue;
            skip[k] = (Math.Min(skip[k].Start, at), Math.Max(skip[k].End, at + count));
            return true;
        }
        if (only is not { } region) return false;
        var touched = Intersect(WindowBounds(all.Slice(at, count), space), region);
        return touched.Width == 0 || touched.Height == 0;
    }

    /// <summary>
    /// Whether the quad <paramref name="six"/> of <paramref name="texture"/> is drawn opaque and
    /// square to the window, answering the window pixels it covers wholly (a pixel in from its edges).
    /// </summary>
    internal bool Covers(Texture texture, ReadOnlySpan<Vertex> six, in SpaceToWindow space, out (int X, int Y, int Width, int Height) covered)
    {
        covered = default;
        Span<Vertex> quad = stackalloc Vertex[4];
        if (!margins.TryPrepare(texture, six, quad, out var corners, out var fill) || corners == 0 || (fill & QuadFill.Opaque) == 0) return false;
        var a = space.Map(quad[0].Position);
        var b = space.Map(quad[1].Position);
        var c = space.Map(quad[2].Position);
        var d = space.Map(quad[3].Position);
        var square = (a.Y == b.Y && b.X == c.X && c.Y == d.Y && d.X == a.X) || (a.X == b.X && b.Y == c.Y && c.X == d.X && d.Y == a.Y);
        if (!square) return false;
        var min = Vector2.Clamp(Vector2.Min(a, c), new Vector2(-1e6f), new Vector2(1e6f));
        var max = Vector2.Clamp(Vector2.Max(a, c), new Vector2(-1e6f), new Vector2(1e6f));
        var x0 = (int)MathF.Ceiling(min.X) + 1;
        var y0 = (int)MathF.Ceiling(min.Y) + 1;
        var x1 = (int)MathF.Floor(max.X) - 1;
        var y1 = (int)MathF.Floor(max.Y) - 1;
        if (x1 <= x0 || y1 <= y0) return false;
        covered = (x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>Whether every vertex has a clear tint: blended, such a piece leaves every pixel as it was.</summary>
    internal static bool IsClear(ReadOnlySpan<Vertex> vertices)
    {
        foreach (ref readonly var v in vertices)
            if (v.Color.A8 != 0) return false;
        return true;
    }

    /// <summary>The window pixels that <paramref name="vertices"/> may touch, a pixel wider on each side.</summary>
    internal static (int X, int Y, int Width, int Height) WindowBounds(ReadOnlySpan<Vertex> vertices, in SpaceToWindow space)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var v in vertices)
        {
            var p = space.Map(v.Position);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // Far off-screen corners must not overflow the conversion to whole pixels.
        min = Vector2.Clamp(min, new Vector2(-1e6f), new Vector2(1e6f));
        max = Vector2.Clamp(max, new Vector2(-1e6f), new Vector2(1e6f));
        var x0 = (int)MathF.Floor(min.X) - 1;
        var y0 = (int)MathF.Floor(min.Y) - 1;
        var x1 = (int)MathF.Ceiling(max.X) + 1;
        var y1 = (int)MathF.Ceiling(max.Y) + 1;
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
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
        if (command.Text is null || command.TextLength <= 0 || command.Color.A8 == 0) return;
        if (only is { } region)
        {
            var touched = Intersect(TextBounds(command, space), region);
            if (touched.Width == 0 || touched.Height == 0) return;
        }
        var (start, length) = RangeOf(command, command.Text);
        var font = command.Font as RaylibFont ?? defaultFont;
        font.Draw(command.Text, start, length, space.Map(command.Position), command.Size * space.Scale, ToRaylib(command.Color));
    }

    /// <summary>The text a text command shows.</summary>
    internal static ReadOnlySpan<char> Shown(in DrawCommand command)
    {
        if (command.Text is null || command.TextLength <= 0) return default;
        var (start, length) = RangeOf(command, command.Text);
        return command.Text.AsSpan(start, length);
    }

    // The part of its text a command names, within the text whatever the command says.
    private static (int Start, int Length) RangeOf(in DrawCommand command, string text)
    {
        var start = Math.Clamp(command.TextStart, 0, text.Length);
        return (start, Math.Min(command.TextLength, text.Length - start));
    }

    /// <summary>
    /// The window pixels a text command may touch: its lines' advances from its top-left corner,
    /// with half a line's height of slack around them for glyphs that reach past their advance.
    /// </summary>
    internal (int X, int Y, int Width, int Height) TextBounds(in DrawCommand command, in SpaceToWindow space)
    {
        var text = Shown(command);
        if (text.IsEmpty) return default;
        var font = command.Font as RaylibFont ?? defaultFont;
        var size = command.Size * space.Scale;
        var topLeft = space.Map(command.Position);
        var lines = text.Count('\n') + 1;
        var slack = size * 0.5f + 1f;
        return ToPixels(topLeft.X - slack, topLeft.Y - slack, font.MeasureWidth(text, size) + 2f * slack, lines * size * 1.5f + 2f * slack);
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

    internal static (int X, int Y, int Width, int Height) Intersect((int X, int Y, int Width, int Height) a, (int X, int Y, int Width, int Height) b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.Width, b.X + b.Width);
        var y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void Apply((int X, int Y, int Width, int Height) clip)
    {
        var turned = turnedHeight > 0 ? WindowImage.Turn(clip, turnedHeight) : clip;
        Raylib.BeginScissorMode(turned.X, turned.Y, turned.Width, turned.Height);
    }
}
