using Lumora.Engine.Rendering;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Counts what the window replays each frame, from the frame's draw lists: every triangle or text
/// command is a draw call, and a run of triangle commands on one texture is one batch (the
/// renderer's batcher merges them). Allocates nothing.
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
        Texture? last = null;
        var inRun = false;
        foreach (ref readonly var command in list.Commands)
        {
            switch (command.Kind)
            {
                case DrawCommandKind.Triangles:
                    calls++;
                    vertices += command.VertexCount;
                    if (!inRun || !ReferenceEquals(last, command.Texture)) batches++;
                    last = command.Texture;
                    inRun = true;
                    break;
                case DrawCommandKind.Text:
                    calls++;
                    batches++;
                    inRun = false;
                    break;
                default:
                    // A clip change flushes the batch.
                    inRun = false;
                    break;
            }
        }
    }
}
