/*
 * Fills a world and a UI draw list with a known mix of quads, text and a clip, and checks the draw
 * calls, batches and vertices that FrameStatistics counts over both.
 */
using System.Numerics;
using Lumora.Desktop.Rendering;
using Lumora.Engine.Rendering;

namespace Lumora.Desktop.Tests.Rendering;

public sealed class FrameStatisticsTests
{
    [Fact]
    public void EveryCommandIsADrawCallAndEveryClipChangeStartsABatch()
    {
        var a = new Texture("a", 2, 2);
        var b = new Texture("b", 2, 2);
        var world = new DrawList();
        var ui = new DrawList();
        var unit = new RectF(0, 0, 1, 1);
        world.AddRect(a, unit, unit, Color.White);
        world.AddRect(a, unit, unit, Color.White);
        world.PushClip(unit);
        world.AddRect(a, unit, unit, Color.White);
        world.PopClip();
        // Text, texture b and no texture cannot share a command, so the UI list has three. With
        // the world's two that makes five draw calls.
        ui.AddText(FixedMetricsFont.Instance, "hi", Vector2.Zero, 10, Color.White);
        ui.AddRect(b, unit, unit, Color.White);
        ui.AddRect(null, unit, unit, Color.White);

        var statistics = new FrameStatistics();
        statistics.Count(world, ui);
        // The two quads of texture a join one command; the clip splits the world list in two batches.
        Assert.Equal(5, statistics.DrawCalls);
        // The UI list has no clip change and adds one batch to the world's two.
        Assert.Equal(3, statistics.Batches);
        Assert.Equal(world.Vertices.Length + ui.Vertices.Length, statistics.Vertices);
    }
}
