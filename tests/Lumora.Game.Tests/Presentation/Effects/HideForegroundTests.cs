/*
 * Checks how a house facade fades out when the camera zooms in and comes back when it zooms out.
 * The nested Facade class builds a camera and a house whose sprite and skeleton share one alpha,
 * then runs a frame. Tests change the view size through View and step the host, because the
 * component compares the size only in a frame.
 */
using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Cameras;
using Lumora.Engine.Hosting;
using Lumora.Game.Presentation.Effects;
using Lumora.Game.Tests.Presentation.Rendering;

namespace Lumora.Game.Tests.Presentation.Effects;

public class HideForegroundTests
{
    private sealed class Facade : IDisposable
    {
        /// <summary>
        /// Host comes from a property initialiser, which runs before this body, so the scene
        /// already exists here. The references, threshold and view are set before the first frame
        /// because that frame decides the starting state.
        /// </summary>
        public Facade(float startSize, float threshold = 11f)
        {
            var camera = Host.Scene.CreateObject("Main Camera");
            Camera = camera.AddComponent<Camera>();
            var house = Host.Scene.CreateObject("Facade");
            Sprite = house.AddComponent<TestSpriteRenderer>();
            Skeleton = house.AddComponent<SkeletonPlayer>();
            Foreground = house.AddComponent<HideForeground>();
            Foreground.cam = Camera;
            Foreground.sr = Sprite;
            Foreground.skeleton = Skeleton;
            Foreground.threshold = threshold;
            View = startSize;
            Host.Step();
        }

        public HeadlessHost Host { get; } = new();

        public Camera Camera { get; }

        public TestSpriteRenderer Sprite { get; }

        public SkeletonPlayer Skeleton { get; }

        public HideForeground Foreground { get; }

        /// <summary>The view size the facade compares, set through the camera's zoom.</summary>
        public float View
        {
            // Inverts the size the component derives, orthographic size * aspect ratio *
            // ViewShare, so tests can state values directly against the threshold. It takes effect
            // at the next step.
            set => Camera.OrthographicSize = value / (1280f / 720f * HideForeground.ViewShare);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void TheFacadeHidesBelowTheThresholdAndReturnsOnlyAboveItsMargin()
    {
        using var f = new Facade(12f);
        Assert.False(f.Foreground.fadeOut);
        Assert.Equal(1f, f.Foreground.alpha);

        f.View = 10.95f;
        f.Host.Step();
        Assert.True(f.Foreground.fadeOut);
        f.Host.Step(30);
        Assert.True(f.Foreground.alpha < 0.05f);
        Assert.Equal(f.Foreground.alpha, f.Sprite.Alpha);
        Assert.Equal(f.Foreground.alpha, f.Skeleton.Alpha);

        // Above the threshold of 11 but within the margin, so the facade stays hidden. At 11.11 it
        // returns, which puts the margin between 0.05 and 0.11 and prevents flicker around the
        // threshold.
        f.View = 11.05f;
        f.Host.Step(10);
        Assert.True(f.Foreground.fadeOut);

        f.View = 11.11f;
        f.Host.Step();
        Assert.False(f.Foreground.fadeOut);
        var rising = f.Foreground.alpha;
        f.Host.Step(30);
        Assert.True(f.Foreground.alpha > rising && f.Foreground.alpha > 0.95f);
    }

    [Fact]
    public void AGameThatStartsZoomedInShowsNoFacade()
    {
        using var f = new Facade(9f);
        Assert.True(f.Foreground.fadeOut);
        // Exactly 0 after a single frame: the starting state is applied directly, not faded in
        // over many frames.
        Assert.Equal(0f, f.Sprite.Alpha);
    }

    [Fact]
    public void ADisabledFacadeKeepsTheStateItWasGiven()
    {
        using var f = new Facade(12f);
        f.Foreground.disabled = true;
        // The first argument says whether the facade shows, the second applies it at once, so the
        // alpha is 0 before any frame runs.
        f.Foreground.SetState(false, true);
        Assert.Equal(0f, f.Sprite.Alpha);

        f.View = 20f;
        f.Host.Step(20);
        Assert.True(f.Foreground.fadeOut);
        Assert.Equal(0f, f.Foreground.alpha);

        // Disabling only stops the view size from deciding; an explicit fade still runs over the
        // following frames.
        f.Foreground.FadeIn();
        f.Host.Step(30);
        Assert.False(f.Foreground.fadeOut);
        Assert.True(f.Foreground.alpha > 0.95f);

        f.View = 5f;
        f.Host.Step(5);
        Assert.False(f.Foreground.fadeOut);
        f.Foreground.SetState(true, true);
        Assert.Equal(1f, f.Foreground.alpha);
    }
}
