/*
 * Checks that the component samples the curve again each frame from the current positions of its
 * points.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Game.Characters.Splines;
using Xunit;

namespace Lumora.Game.Tests.Characters.Splines;

public sealed class SplineTestTests
{
    [Fact]
    public void SamplesAHundredSegmentsThroughItsPointsEachFrame()
    {
        using var host = new HeadlessHost();
        var test = host.Scene.CreateObject("Spline").AddComponent<SplineTest>();
        var a = host.Scene.CreateObject("A");
        var b = host.Scene.CreateObject("B");
        a.Transform.Position = new Vector3(0, 0, 5);
        b.Transform.Position = new Vector3(10, 0, 5);
        test.points.Add(a);
        test.points.Add(b);

        host.Step();
        // A hundred segments have 101 ends, so index 100 is the last point. The samples keep x and
        // y, and the depth of 5 is dropped.
        Assert.Equal(101, test.spline!.Length);
        Assert.Equal(new Vector2(10, 0), test.spline[100]);

        b.Transform.Position = new Vector3(0, 10, 0);
        host.Step();
        Assert.Equal(new Vector2(0, 10), test.spline[100]);
    }
}
