using System.Runtime.InteropServices;
using Lumora.Engine.Rendering;
using Raylib_cs;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// The last frame's whole picture, kept in a window image (see <see cref="WindowImage"/>) with the
/// draw lists it was drawn from. Software OpenGL pays for every pixel drawn, and most frames differ
/// from the one before in a few small places: a cutscene's car driving over its full-window
/// pictures, a caption typing, a figure idling, a clock ticking. A frame whose lists line up with
/// the kept ones (the same commands, textures and clips, only vertices and texts changed) clears
/// the window rectangles where a changed quad or text lay or lies now, draws both lists again
/// there alone, and copies the picture to the window; one with nothing changed is only copied.
/// </summary>
/// <remarks>
/// A pixel outside every changed piece's old and new rectangle is covered by the same pieces in the
/// same order as before, so it keeps its colour, and so is one under an opaque quad drawn after
/// the change; the rest is drawn as drawing the whole frame would. Any other change (a command more or less, a texture's pixels, a clip, the camera, the
/// window's size), or changes over more than half the window, draw the frame whole in the window,
/// which is then copied into the picture. Frames that are drawn whole one after another stop being
/// copied after a few, and are tried again now and then. Use only while the window is open, from its thread.
/// </remarks>
internal sealed class FramePicture : IDisposable
{
    // Changed places are merged down to this many rectangles; each costs a replay of both lists.
    private const int MostRegions = 8;

    // Changes covering more than this share of the window are drawn whole (1 in 2).
    private const int LargestShare = 2;

    // Whole frames in a row that are still copied into the picture; later ones only now and then.
    private const int WholeFramesKept = 2;
    private const int RetryEvery = 16;

    // Vertices are compared a quad's worth at a time, the piece the replay draws.
    private const int Quad = 6;

    // Opaque quads looked for as covers at most, and the least share of the window one must cover (1 in 16).
    private const int MostCovers = 8;
    private const int LeastCoverShare = 16;

    private readonly KeptList world = new();
    private readonly KeptList ui = new();
    private readonly (int X, int Y, int Width, int Height)[] regions = new (int, int, int, int)[MostRegions];
    private int regionCount;
    private RenderTexture2D target;
    private bool kept;
    private SpaceToWindow keptWorldSpace;
    private SpaceToWindow keptUiSpace;
    private (float X, float Y, float Width, float Height) keptScreen;
    private bool keptProgram;
    private int wholeInRow;

    // This frame's changed rectangles, each with its place in drawing order (see Order), before
    // those hidden under an opaque quad drawn after them are left out.
    private ((int X, int Y, int Width, int Height) Rect, long Order)[] changes = new ((int, int, int, int), long)[64];
    private int changeCount;

    // Opaque quads large enough to hide changes under them: the window pixels they cover wholly, and their place in drawing order.
    private readonly ((int X, int Y, int Width, int Height) Rect, long Order)[] covers = new ((int, int, int, int), long)[MostCovers];
    private int coverCount;

    /// <summary>How the last frame was drawn: -1 whole, else how many regions it drew again over the kept picture (0: copied as it was).</summary>
    public int Regions { get; private set; } = -1;

    /// <summary>Draws the frame of these lists in the window: from the kept picture where they line up with it, else whole.</summary>
    public void Show(DrawListPlayer player, DrawList worldList, in SpaceToWindow worldSpace, DrawList uiList, in SpaceToWindow uiSpace, (float X, float Y, float Width, float Height) screen, bool programActive)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        regionCount = 0;
        changeCount = 0;
        var lined = kept && target.Texture.Width == width && target.Texture.Height == height && keptProgram == programActive && keptScreen == screen
            && Same(keptWorldSpace, worldSpace) && Same(keptUiSpace, uiSpace)
            && Changes(player, world, worldList, worldSpace, 0) && Changes(player, ui, uiList, uiSpace, 1);
        if (lined)
        {
            Gather(player, worldList, worldSpace, uiList, uiSpace, DrawListPlayer.ScreenPixels(screen), (long)width * height);
            lined = Area() * LargestShare <= (long)width * height;
        }
        if (!lined)
        {
            Regions = -1;
            wholeInRow++;
            kept = false;
            player.PlayWhole(worldList, worldSpace, uiList, uiSpace, screen, programActive);
            if (wholeInRow <= WholeFramesKept || wholeInRow % RetryEvery == 0) Keep(worldList, worldSpace, uiList, uiSpace, screen, programActive, width, height);
            return;
        }
        wholeInRow = 0;
        Regions = regionCount;
        if (regionCount > 0)
        {
            WindowImage.BeginDrawing(target, width, height);
            for (var i = 0; i < regionCount; i++) player.PlayFrameRegion(worldList, worldSpace, uiList, uiSpace, screen, regions[i], height);
            Raylib.EndTextureMode();
        }
        // The picture now shows these lists (a hidden change left no pixel to draw), so later frames compare with them.
        if (changeCount > 0)
        {
            world.Take(worldList);
            ui.Take(uiList);
        }
        WindowImage.ToWindow(target, width, height);
    }

    public void Dispose()
    {
        WindowImage.Unload(ref target);
        kept = false;
        Regions = -1;
    }

    /// <summary>Copies the frame just drawn whole in the window into the picture, with what it was drawn from.</summary>
    private void Keep(DrawList worldList, in SpaceToWindow worldSpace, DrawList uiList, in SpaceToWindow uiSpace, (float X, float Y, float Width, float Height) screen, bool programActive, int width, int height)
    {
        target = WindowImage.Fit(target, width, height);
        if (target.Id == 0) return;
        WindowImage.FromWindow(target, width, height);
        world.Take(worldList);
        ui.Take(uiList);
        keptWorldSpace = worldSpace;
        keptUiSpace = uiSpace;
        keptScreen = screen;
        keptProgram = programActive;
        kept = true;
    }

    private static bool Same(in SpaceToWindow a, in SpaceToWindow b) => a.Origin == b.Origin && a.Scale == b.Scale;

    /// <summary>
    /// Whether <paramref name="list"/> lines up with the kept one, noting the window rectangles of
    /// the pieces that changed (where each was and is, unless clear) in <see cref="changes"/>.
    /// </summary>
    private bool Changes(DrawListPlayer player, KeptList before, DrawList list, in SpaceToWindow space, int listIndex)
    {
        var commands = list.Commands;
        var vertices = list.Vertices;
        if (commands.Length != before.CommandCount || vertices.Length != before.VertexCount) return false;
        var oldVertices = before.Vertices.AsSpan(0, before.VertexCount);
        // The vertices drawn before the command: where a text stands in drawing order.
        var drawn = 0;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var now = ref commands[i];
            ref readonly var then = ref before.Commands[i];
            if (now.Kind != then.Kind) return false;
            switch (now.Kind)
            {
                case DrawCommandKind.Triangles:
                    if (!ReferenceEquals(now.Texture, then.Texture) || (now.Texture?.Version ?? 0) != before.Versions[i]
                        || now.FirstVertex != then.FirstVertex || now.VertexCount != then.VertexCount) return false;
                    var end = now.FirstVertex + now.VertexCount;
                    drawn = end;
                    for (var at = now.FirstVertex; at < end; at += Quad)
                    {
                        var count = Math.Min(Quad, end - at);
                        var piece = vertices.Slice(at, count);
                        var old = oldVertices.Slice(at, count);
                        if (MemoryMarshal.AsBytes(piece).SequenceEqual(MemoryMarshal.AsBytes(old))) continue;
                        // A piece under a clear tint draws nothing (a faded-out facade still fading by a hair each frame).
                        var wasClear = DrawListPlayer.IsClear(old);
                        var isClear = DrawListPlayer.IsClear(piece);
                        if (wasClear && isClear) continue;
                        if (!wasClear) Note(DrawListPlayer.WindowBounds(old, space), Order(listIndex, at, true));
                        if (!isClear) Note(DrawListPlayer.WindowBounds(piece, space), Order(listIndex, at, true));
                    }
                    break;
                case DrawCommandKind.Text:
                    if (!ReferenceEquals(now.Font, then.Font)) return false;
                    if (now.Position == then.Position && now.Size == then.Size && now.Color == then.Color
                        && DrawListPlayer.Shown(now).SequenceEqual(DrawListPlayer.Shown(then))) break;
                    if (then.Color.A8 != 0) Note(player.TextBounds(then, space), Order(listIndex, drawn, false));
                    if (now.Color.A8 != 0) Note(player.TextBounds(now, space), Order(listIndex, drawn, false));
                    break;
                case DrawCommandKind.PushClip:
                    if (now.Clip != then.Clip) return false;
                    break;
            }
        }
        return true;
    }

    /// <summary>
    /// Where a piece stands in drawing order: the world before the UI, and in a list a text before
    /// the triangles that follow it, which start at the vertex count <paramref name="vertex"/> it came at.
    /// </summary>
    private static long Order(int listIndex, int vertex, bool triangles) => ((long)listIndex << 40) + 2L * vertex + (triangles ? 1 : 0);

    private void Note((int X, int Y, int Width, int Height) rect, long order)
    {
        if (changeCount == changes.Length) Array.Resize(ref changes, changes.Length * 2);
        changes[changeCount++] = (rect, order);
    }

    /// <summary>
    /// Merges the changed rectangles into <see cref="regions"/>, leaving out each that an opaque
    /// quad drawn after it covers wholly in this frame: its pixels are that quad's (a cutscene's
    /// full-window picture over the house, where the figures still walk). Should that quad have
    /// changed too, its own rectangles are noted.
    /// </summary>
    private void Gather(DrawListPlayer player, DrawList worldList, in SpaceToWindow worldSpace, DrawList uiList, in SpaceToWindow uiSpace, (int X, int Y, int Width, int Height) bounds, long windowArea)
    {
        coverCount = 0;
        if (changeCount > 0)
        {
            FindCovers(player, worldList, worldSpace, 0, windowArea);
            FindCovers(player, uiList, uiSpace, 1, windowArea);
        }
        for (var i = 0; i < changeCount; i++)
        {
            var (rect, order) = changes[i];
            var hidden = false;
            for (var k = 0; k < coverCount && !hidden; k++) hidden = covers[k].Order > order && Contains(covers[k].Rect, rect);
            if (!hidden) Add(rect, bounds);
        }
    }

    /// <summary>Notes the largest opaque quads of a list drawn outside any clip of its own, with the pixels they cover wholly.</summary>
    private void FindCovers(DrawListPlayer player, DrawList list, in SpaceToWindow space, int listIndex, long windowArea)
    {
        var vertices = list.Vertices;
        var depth = 0;
        foreach (ref readonly var command in list.Commands)
        {
            if (command.Kind == DrawCommandKind.PushClip) depth++;
            else if (command.Kind == DrawCommandKind.PopClip && depth > 0) depth--;
            if (command.Kind != DrawCommandKind.Triangles || depth > 0 || command.Texture is null) continue;
            var end = command.FirstVertex + command.VertexCount;
            for (var at = command.FirstVertex; at + Quad <= end; at += Quad)
            {
                if (!player.Covers(command.Texture, vertices.Slice(at, Quad), space, out var rect) || AreaOf(rect) * LeastCoverShare < windowArea) continue;
                var cover = (rect, Order(listIndex, at, true));
                if (coverCount < MostCovers)
                {
                    covers[coverCount++] = cover;
                    continue;
                }
                // A later quad hides more of what comes before it; keep it over the smallest kept.
                var smallest = 0;
                for (var k = 1; k < coverCount; k++)
                    if (AreaOf(covers[k].Rect) < AreaOf(covers[smallest].Rect)) smallest = k;
                if (AreaOf(covers[smallest].Rect) < AreaOf(rect)) covers[smallest] = cover;
            }
        }
    }

    private static bool Contains((int X, int Y, int Width, int Height) outer, (int X, int Y, int Width, int Height) inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    /// <summary>Notes a changed rectangle within the screen, merged with those it touches, and the two closest merged when there are too many.</summary>
    private void Add((int X, int Y, int Width, int Height) rect, (int X, int Y, int Width, int Height) bounds)
    {
        rect = DrawListPlayer.Intersect(rect, bounds);
        if (rect.Width == 0 || rect.Height == 0) return;
        for (var i = 0; i < regionCount;)
        {
            if (!Touch(regions[i], rect))
            {
                i++;
                continue;
            }
            // The merged rectangle may now reach others: take this one out and look again from the start.
            rect = Union(regions[i], rect);
            regions[i] = regions[--regionCount];
            i = 0;
        }
        if (regionCount == MostRegions)
        {
            var best = 0;
            var growth = long.MaxValue;
            for (var i = 0; i < regionCount; i++)
            {
                var grows = AreaOf(Union(regions[i], rect)) - AreaOf(regions[i]);
                if (grows >= growth) continue;
                growth = grows;
                best = i;
            }
            rect = Union(regions[best], rect);
            regions[best] = regions[--regionCount];
            Add(rect, bounds);
            return;
        }
        regions[regionCount++] = rect;
    }

    private long Area()
    {
        long area = 0;
        for (var i = 0; i < regionCount; i++) area += AreaOf(regions[i]);
        return area;
    }

    private static long AreaOf((int X, int Y, int Width, int Height) r) => (long)r.Width * r.Height;

    private static bool Touch((int X, int Y, int Width, int Height) a, (int X, int Y, int Width, int Height) b) =>
        a.X <= b.X + b.Width && b.X <= a.X + a.Width && a.Y <= b.Y + b.Height && b.Y <= a.Y + a.Height;

    private static (int X, int Y, int Width, int Height) Union((int X, int Y, int Width, int Height) a, (int X, int Y, int Width, int Height) b)
    {
        var x0 = Math.Min(a.X, b.X);
        var y0 = Math.Min(a.Y, b.Y);
        return (x0, y0, Math.Max(a.X + a.Width, b.X + b.Width) - x0, Math.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }

    /// <summary>A copy of a draw list as it was drawn, with its textures' versions then.</summary>
    private sealed class KeptList
    {
        public Vertex[] Vertices { get; private set; } = new Vertex[1024];

        public DrawCommand[] Commands { get; private set; } = new DrawCommand[64];

        public int[] Versions { get; private set; } = new int[64];

        public int VertexCount { get; private set; }

        public int CommandCount { get; private set; }

        public void Take(DrawList list)
        {
            var vertices = list.Vertices;
            var commands = list.Commands;
            if (Vertices.Length < vertices.Length) Vertices = new Vertex[Math.Max(vertices.Length, Vertices.Length * 2)];
            if (Commands.Length < commands.Length)
            {
                Commands = new DrawCommand[Math.Max(commands.Length, Commands.Length * 2)];
                Versions = new int[Commands.Length];
            }
            vertices.CopyTo(Vertices);
            commands.CopyTo(Commands);
            for (var i = 0; i < commands.Length; i++) Versions[i] = commands[i].Texture?.Version ?? 0;
            // What the list no longer holds is not kept alive by the copy.
            Commands.AsSpan(commands.Length, CommandCount > commands.Length ? CommandCount - commands.Length : 0).Clear();
            VertexCount = vertices.Length;
            CommandCount = commands.Length;
        }
    }
}
