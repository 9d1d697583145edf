using System.Runtime.InteropServices;
using Lumora.Engine.Rendering;
using Raylib_cs;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// The picture of the front part of the world's draw list that stays the same from frame to frame,
/// kept in an off-screen image the size of the window. The house, its rooms and furniture come
/// first in drawing order and do not move, the characters and what changes come after them; so a
/// frame copies the kept picture to the screen in one opaque pass and draws only the rest. The
/// picture is drawn by the same replay into a window-sized image cleared like the screen, so the
/// copy gives the pixels drawing it afresh would.
/// </summary>
/// <remarks>
/// A few quads in that front may move every frame (the clouds drift behind the roof): they are
/// left out of the picture, and after the copy the window rectangle each one covers now is cleared
/// and drawn again from the front of the list, clipped to it, so the quads over and under it
/// blend as they would. A vertex counts as settled once it has stayed the same for
/// <see cref="SettleFrames"/> frames. The picture is dropped as soon as anything else in that part
/// changes (a vertex, a texture's pixels, the camera, the window's size), and made again once the
/// front has settled. Use only while the window is open, from its thread.
/// </remarks>
internal sealed class SettledPicture : IDisposable
{
    // Fewer vertices than this are not worth an off-screen pass (two quads' worth).
    private const int LeastWorthKeeping = 12;

    // Nor is a front that holds less than this share of the list: the copy costs a whole window's
    // pixels, and a picture made for a small front that moves would be made again and again.
    private const int LeastShareKept = 3;

    // A kept picture is made again when this many more vertices than it holds have settled.
    private const int GrowBy = 60;

    // Half a second at the game's frame rate: a figure pausing between two steps is not settled.
    private const int SettleFrames = 15;

    // Moving quads left out of the picture at most; each costs a rectangle drawn again.
    private const int MostMoving = 4;

    // Moving quads are looked for a quad's vertices at a time.
    private const int Quad = 6;

    private readonly struct Part
    {
        public Part(in DrawCommand command, int kept)
        {
            Texture = command.Texture;
            Version = command.Texture?.Version ?? 0;
            FirstVertex = command.FirstVertex;
            // The command the cut falls in goes on past the picture; only its front must stay.
            VertexCount = Math.Min(command.VertexCount, kept - command.FirstVertex);
        }

        public Texture? Texture { get; }

        public int Version { get; }

        public int FirstVertex { get; }

        public int VertexCount { get; }

        public bool Same(in DrawCommand command, bool last) =>
            ReferenceEquals(Texture, command.Texture) && Version == (command.Texture?.Version ?? 0) && FirstVertex == command.FirstVertex
            && (last ? command.VertexCount >= VertexCount : command.VertexCount == VertexCount);
    }

    private RenderTexture2D target;
    private Vertex[] previous = new Vertex[1024];
    private int previousCount;
    private Part[] previousParts = new Part[16];
    private int previousPartCount;
    private byte[] ages = new byte[1024];
    private Vertex[] keptVertices = new Vertex[1024];
    private Part[] keptParts = new Part[16];
    private int keptPartCount;
    private SpaceToWindow keptSpace;
    private (float X, float Y, float Width, float Height) keptScreen;
    private bool keptProgram;
    private readonly (int Start, int End)[] moving = new (int, int)[MostMoving];
    private int movingCount;
    private readonly (int Start, int End)[] found = new (int, int)[MostMoving];
    private int foundCount;

    /// <summary>How many vertices at the front of the list the kept picture holds; 0 when none is kept.</summary>
    public int Kept { get; private set; }

    /// <summary>How many moving quads the kept picture leaves out and the frame draws again in place.</summary>
    public int Moving => Kept > 0 ? movingCount : 0;

    /// <summary>
    /// Copies the kept picture to the screen when it still shows the front of <paramref name="list"/>,
    /// making it first when the list has settled, draws the moving quads it leaves out in place,
    /// and answers how many of the list's vertices it covers (0: none, draw everything).
    /// <paramref name="programActive"/> tells which program the frame is drawn with, since a
    /// picture drawn with another would differ.
    /// </summary>
    public int Show(DrawListPlayer player, DrawList list, in SpaceToWindow space, (float X, float Y, float Width, float Height) screen, bool programActive)
    {
        var vertices = list.Vertices;
        Age(list);
        var settled = Steady(list) ? FindSettled(list) : 0;
        if (settled == 0)
        {
            Kept = 0;
            return 0;
        }
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var valid = Kept > 0 && target.Texture.Width == width && target.Texture.Height == height && keptProgram == programActive
            && keptSpace.Origin == space.Origin && keptSpace.Scale == space.Scale && keptScreen == screen && Matches(list);
        if (!valid || settled >= Kept + GrowBy)
        {
            Kept = 0;
            if (settled < LeastWorthKeeping || settled * LeastShareKept < vertices.Length) return 0;
            Make(player, list, settled, space, screen, width, height, programActive);
            if (Kept == 0) return 0;
        }
        WindowImage.ToWindow(target, width, height);
        for (var i = 0; i < movingCount; i++)
            player.PlayRegion(list, space, screen, Kept, DrawListPlayer.WindowBounds(vertices[moving[i].Start..moving[i].End], space));
        return Kept;
    }

    public void Dispose()
    {
        WindowImage.Unload(ref target);
        Kept = 0;
    }

    /// <summary>Only lists of triangles alone: a clip or text in the front part would have to be carried over the cut.</summary>
    private static bool Steady(DrawList list)
    {
        foreach (ref readonly var command in list.Commands)
            if (command.Kind != DrawCommandKind.Triangles) return false;
        return true;
    }

    /// <summary>
    /// Counts for each vertex how many frames in a row it has stayed the same; a vertex of a
    /// command whose texture, place or length changed starts again from nought.
    /// </summary>
    private void Age(DrawList list)
    {
        var vertices = list.Vertices;
        var commands = list.Commands;
        var comparable = Math.Min(vertices.Length, previousCount);
        for (var i = 0; i < commands.Length; i++)
        {
            if (i < previousPartCount && previousParts[i].Same(commands[i], last: false)) continue;
            comparable = Math.Min(comparable, commands[i].FirstVertex);
            break;
        }
        if (ages.Length < vertices.Length) Array.Resize(ref ages, Math.Max(vertices.Length, ages.Length * 2));
        var same = MemoryMarshal.AsBytes(vertices[..comparable]);
        var before = MemoryMarshal.AsBytes(previous.AsSpan(0, comparable));
        var size = Marshal.SizeOf<Vertex>();
        for (var v = 0; v < comparable; v++)
        {
            var equal = same.Slice(v * size, size).SequenceEqual(before.Slice(v * size, size));
            ages[v] = equal ? (byte)Math.Min(ages[v] + 1, byte.MaxValue) : (byte)0;
        }
        ages.AsSpan(comparable, vertices.Length - comparable).Clear();

        if (previous.Length < vertices.Length) previous = new Vertex[Math.Max(vertices.Length, previous.Length * 2)];
        vertices.CopyTo(previous);
        previousCount = vertices.Length;
        if (previousParts.Length < commands.Length) previousParts = new Part[Math.Max(commands.Length, previousParts.Length * 2)];
        for (var i = 0; i < commands.Length; i++) previousParts[i] = new Part(commands[i], int.MaxValue);
        previousPartCount = commands.Length;
    }

    /// <summary>
    /// How far the settled front of the list reaches: up to the end of the last settled quad before
    /// more than <see cref="MostMoving"/> moving ones; the moving quads within it are noted in
    /// <see cref="found"/>.
    /// </summary>
    private int FindSettled(DrawList list)
    {
        foundCount = 0;
        var settled = 0;
        foreach (ref readonly var command in list.Commands)
        {
            var end = command.FirstVertex + command.VertexCount;
            for (var group = command.FirstVertex; group < end; group += Quad)
            {
                var groupEnd = Math.Min(group + Quad, end);
                if (ages.AsSpan(group, groupEnd - group).IndexOfAnyInRange((byte)0, (byte)(SettleFrames - 1)) < 0)
                {
                    settled = groupEnd;
                    continue;
                }
                if (foundCount == MostMoving) return Settled(settled);
                found[foundCount++] = (group, groupEnd);
            }
        }
        return Settled(settled);
    }

    /// <summary>Drops the moving quads found past the settled front.</summary>
    private int Settled(int settled)
    {
        while (foundCount > 0 && found[foundCount - 1].Start >= settled) foundCount--;
        return settled;
    }

    private bool Matches(DrawList list)
    {
        var vertices = list.Vertices;
        if (vertices.Length < Kept) return false;
        var at = 0;
        for (var i = 0; i <= movingCount; i++)
        {
            // Widened ranges may touch or overlap.
            var upTo = Math.Max(at, i < movingCount ? moving[i].Start : Kept);
            if (!MemoryMarshal.AsBytes(vertices[at..upTo]).SequenceEqual(MemoryMarshal.AsBytes(keptVertices.AsSpan(at, upTo - at)))) return false;
            if (i < movingCount) at = Math.Max(at, moving[i].End);
        }
        var commands = list.Commands;
        if (commands.Length < keptPartCount) return false;
        for (var i = 0; i < keptPartCount; i++)
            if (!keptParts[i].Same(commands[i], last: i == keptPartCount - 1)) return false;
        return true;
    }

    private void Make(DrawListPlayer player, DrawList list, int upTo, in SpaceToWindow space, (float X, float Y, float Width, float Height) screen, int width, int height, bool programActive)
    {
        target = WindowImage.Fit(target, width, height);
        if (target.Id == 0) return;
        WindowImage.BeginDrawing(target, width, height);
        // Cleared as the screen is, so that what is drawn over it blends the same.
        Rlgl.DisableDepthMask();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // The replay widens each range to the quads and triangles it left out for it.
        var kept = player.PlayFront(list, space, screen, upTo, found.AsSpan(0, foundCount), height);
        Raylib.EndTextureMode();

        Kept = kept;
        movingCount = 0;
        for (var i = 0; i < foundCount && found[i].Start < kept; i++) moving[movingCount++] = (found[i].Start, Math.Min(found[i].End, kept));
        keptSpace = space;
        keptScreen = screen;
        keptProgram = programActive;
        if (keptVertices.Length < kept) keptVertices = new Vertex[Math.Max(kept, keptVertices.Length * 2)];
        list.Vertices[..kept].CopyTo(keptVertices);
        keptPartCount = 0;
        foreach (ref readonly var command in list.Commands)
        {
            if (command.FirstVertex >= kept) break;
            if (keptPartCount == keptParts.Length) Array.Resize(ref keptParts, keptParts.Length * 2);
            keptParts[keptPartCount++] = new Part(command, kept);
        }
    }
}
