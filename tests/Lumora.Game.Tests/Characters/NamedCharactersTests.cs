/*
 * Checks the settings that tell named characters apart from the common kind: the marks they wander
 * by and, for Michael, which places suit his needs. Objects are created in a headless scene and
 * stepped once before anything is read, since the values are checked only after the components
 * have started.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;

namespace Lumora.Game.Tests.Characters;

public class NamedCharactersTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Michael_and_the_cat_wander_among_their_own_places()
    {
        var michael = host.Scene.CreateObject("Michael");
        var michaelWalk = michael.AddComponent<RandomWalk>();
        michael.AddComponent<Michael>();
        var cat = host.Scene.CreateObject("Cat");
        var catWalk = cat.AddComponent<RandomWalk>();
        cat.AddComponent<Cat>();
        host.Step();

        Assert.Equal("MichaelPoint", michaelWalk.pointsMark);
        Assert.Equal("CatPoint", catWalk.pointsMark);
    }

    [Theory]
    [InlineData(new[] { 0f, -5f, 2f }, -5f)]
    [InlineData(new[] { 1f, 3f }, null)]
    public void Michaels_undirected_needs_keep_to_the_low_places(float[] heights, float? expected)
    {
        foreach (var y in heights)
        {
            var place = host.Scene.CreateObject("Place" + y).AddComponent<PointOfInterest>();
            place.marks.Add("Food");
            place.Transform.Position = new Vector3(0, y, 0);
        }
        var michael = host.Scene.CreateObject("Michael").AddComponent<Michael>();
        host.Step();

        var picked = michael.GetPointForNeed("Food", null);

        // With every place too high, the last candidate is kept rather than leaving him none.
        Assert.NotNull(picked);
        if (expected is { } low) Assert.Equal(low, picked!.Transform.Position.Y);
    }
}
