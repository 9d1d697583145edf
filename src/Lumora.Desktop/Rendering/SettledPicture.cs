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
/// copy gives the pixels drawing it afresh would. It is dropped as soon as anything in that part
/// changes (a vertex, a texture's pixels, the camera, the window's size), and made again once a
/// frame agrees with the one before it. Use only while the window is open, from its thread.
/// </summary>
internal sealed class SettledPicture : IDisposable
{
    // Fewer vertices than this are not worth an off-screen pass (two quads' worth).
    private const int LeastWorthKeeping = 12;

    // Nor is a front that holds less than this share of the list: the copy costs a whole window's
    // pixels, and a picture made for a small front that moves would be made again and again.
    private const int LeastShareKept = 3;

    // A kept picture is made again when this many more vertices than it holds have settled.
    private const int GrowBy = 60;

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
    private Vertex[] keptVertices = new Vertex[1024];
    private Part[] keptParts = new Part[16];
    private int keptPartCount;
    private SpaceToWindow keptSpace;
    private (float X, float Y, float Width, float Height) keptScreen;
    private bool keptProgram;

    /// <summary>How many vertices at the front of the list the kept picture holds; 0 when none is kept.</summary>
    public int Kept { get; private set; }

    /// <summary>
    /// Copies the kept picture to the screen when it still shows the front of <paramref name="list"/>,
    /// making it first when the list has settled, and answers how many of the list's vertices it
    /// covers (0: none, draw everything). <paramref name="programActive"/> tells which program the
    /// frame is drawn with, since a picture drawn with another would differ.
    /// </summary>
    public int Show(DrawListPlayer player, DrawList list, in SpaceToWindow space, (float X, float Y, float Width, float Height) screen, bool programActive)
    {
        var vertices = list.Vertices;
        var steady = Steady(list) ? CommonPrefix(vertices, previous.AsSpan(0, previousCount)) : 0;
        Remember(vertices);
        if (steady == 0)
        {
            Kept = 0;
            return 0;
        }
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var valid = Kept > 0 && target.Texture.Width == width && target.Texture.Height == height && keptProgram == programActive
            && keptSpace.Origin == space.Origin && keptSpace.Scale == space.Scale && keptScreen == screen && Matches(list);
        if (!valid || steady >= Kept + GrowBy)
        {
            Kept = 0;
            if (steady < LeastWorthKeeping || steady * LeastShareKept < vertices.Length) return 0;
            Make(player, list, steady, space, screen, width, height, programActive);
            if (Kept == 0) return 0;
        }
        Copy(width, height);
        return Kept;
    }

    // OpenGL's framebuffer targets and the colour bit of a blit's mask.
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Copies the kept picture over the whole window, pixel for pixel.</summary>
    private void Copy(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        Kept = 0;
    }

    /// <summary>Only lists of triangles alone: a clip or text in the front part would have to be carried over the cut.</summary>
    private static bool Steady(DrawList list)
    {
        foreach (ref readonly var command in list.Commands)
            if (command.Kind != DrawCommandKind.Triangles) return false;
        return true;
    }

    private static int CommonPrefix(ReadOnlySpan<Vertex> a, ReadOnlySpan<Vertex> b)
    {
        var length = Math.Min(a.Length, b.Length);
        var bytesA = MemoryMarshal.AsBytes(a[..length]);
        var bytesB = MemoryMarshal.AsBytes(b[..length]);
        var same = bytesA.CommonPrefixLength(bytesB);
        return same / Marshal.SizeOf<Vertex>();
    }

    private void Remember(ReadOnlySpan<Vertex> vertices)
    {
        if (previous.Length < vertices.Length) previous = new Vertex[Math.Max(vertices.Length, previous.Length * 2)];
        vertices.CopyTo(previous);
        previousCount = vertices.Length;
    }

    private bool Matches(DrawList list)
    {
        var vertices = list.Vertices;
        if (vertices.Length < Kept || !MemoryMarshal.AsBytes(vertices[..Kept]).SequenceEqual(MemoryMarshal.AsBytes(keptVertices.AsSpan(0, Kept)))) return false;
        var commands = list.Commands;
        if (commands.Length < keptPartCount) return false;
        for (var i = 0; i < keptPartCount; i++)
            if (!keptParts[i].Same(commands[i], last: i == keptPartCount - 1)) return false;
        return true;
    }

    private void Make(DrawListPlayer player, DrawList list, int upTo, in SpaceToWindow space, (float X, float Y, float Width, float Height) screen, int width, int height, bool programActive)
    {
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
            if (target.Id == 0) return;
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        }
        Raylib.BeginTextureMode(target);
        // Cleared as the screen is, so that what is drawn over it blends the same.
        Rlgl.DisableDepthMask();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        var kept = player.PlayFront(list, space, screen, upTo);
        Raylib.EndTextureMode();

        Kept = kept;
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
