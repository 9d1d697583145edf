using Lumora.Engine.Rendering;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Counts what the window replays each frame, from the frame's draw lists. Every triangle or text
/// command is a draw call (the lists already join neighbouring triangles of one texture). A batch
/// is what the renderer sends at once: it is flushed at every clip change and at the start of each
/// list, so each stretch between them that draws anything is one. Allocates nothing.
/// </summary>
internal sealed class FrameStatistics : IRenderStatistics
{
    public long DrawCalls { get; private set; }

    public long Batches { get; private set; }

    public long Vertices { get; private set; }

    /// <summary>Counts the lists of one frame, in the order they are replayed.</summary>
    public void Count(DrawList first, DrawList second)
    {
        long calls = 0, batches = 0, vertices = 0;
        Add(first, ref calls, ref batches, ref vertices);
        Add(second, ref calls, ref batches, ref vertices);
        DrawCalls = calls;
        Batches = batches;
        Vertices = vertices;
    }

    private static void Add(DrawList list, ref long calls, ref long batches, ref long vertices)
    {
        var drawing = false;
        foreach (ref readonly var command in list.Commands)
        {
            switch (command.Kind)
            {
                case DrawCommandKind.Triangles:
                case DrawCommandKind.Text:
                    calls++;
                    vertices += command.VertexCount;
                    if (!drawing) batches++;
                    drawing = true;
                    break;
                default:
                    drawing = false;
                    break;
            }
        }
    }
}
