/*
 * Checks how hint markers are handed out, expire and get reused. Hints builds a short-lived marker
 * prefab and gives it to the HintsManager singleton, whose Pool the tests then inspect. A marker
 * stays in the pool when it is done and is only switched off, so the pool's size and the number of
 * active markers are separate facts.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Needs;

namespace Lumora.Game.Tests.Needs;

public sealed class HintsManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Two bounces of 0.5 seconds last one second, which is why stepping 1.1 seconds is enough for
    /// a marker to finish.
    /// </summary>
    private HintsManager Hints()
    {
        var marker = new SceneObject("Marker");
        var bubble = new SceneObject("Bubble");
        bubble.SetParent(marker);
        var play = marker.AddComponent<HintMarker>();
        play.bubble = bubble;
        play.bounces = 2;
        play.period = 0.5f;
        var hints = HintsManager.Instance;
        hints.hintPrefab = marker;
        return hints;
    }

    [Fact]
    public void OneMarkerShowsPerTargetUntilItHasPlayedAndThenThePooledMarkerServesAgain()
    {
        var hints = Hints();
        var fridge = host.Scene.CreateObject("Fridge");
        fridge.Transform.Position = new Vector3(-4, 0, 0);
        var sink = host.Scene.CreateObject("Sink");

        hints.Hint(fridge, new Vector2(0, 1));
        // The fridge already has a marker, so this call adds none, and the marker keeps the first
        // offset: (-4, 0) plus (0, 1) gives (-4, 1).
        hints.Hint(fridge, Vector2.Zero);
        host.Step();
        Assert.Single(hints.Pool);
        Assert.Equal(new Vector3(-4, 1, 0), hints.Pool[0].Transform.Position);
        hints.Hint(sink, Vector2.Zero);
        Assert.Equal(2, hints.Pool.Count);

        host.StepSeconds(1.1f);
        Assert.All(hints.Pool, m => Assert.False(m.ActiveSelf));
        // Both markers are idle by now, so one is switched on again and the pool stays at two.
        hints.Hint(fridge, Vector2.Zero);

        Assert.Equal(2, hints.Pool.Count);
        Assert.Single(hints.Pool, m => m.ActiveSelf);
    }

    [Fact]
    public void AHintWithoutATargetOrAHandsHintWithoutTheHandsDisplayDoesNothing()
    {
        var hints = Hints();

        hints.Hint(null, Vector2.Zero);
        hints.HintOnMothersHands();

        Assert.Empty(hints.Pool);
    }

    [Fact]
    public void AHiddenObjectGetsAMarkerOverEachShownPicture()
    {
        var hints = Hints();
        var toy = host.Scene.CreateObject("Train");
        var hidden = toy.AddComponent<Toy>();
        hidden.type = "Toy";
        toy.AddComponent<Lumora.Engine.Rendering.SpriteRenderer>();
        var wagon = host.Scene.CreateObject("Wagon", toy);
        wagon.AddComponent<Lumora.Engine.Rendering.SpriteRenderer>();
        host.Step();

        // The null entry is skipped. The toy and its child wagon each have a renderer, which makes
        // two markers for one hidden object.
        hints.HintHiddenObjects(new HiddenObject?[] { hidden, null });

        Assert.Equal(2, hints.Pool.Count(m => m.ActiveSelf));
    }
}
