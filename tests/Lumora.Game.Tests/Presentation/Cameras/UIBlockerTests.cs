/*
 * Checks when a pressed blocker raises and clears its blocked flag, and that the camera stays
 * still meanwhile. Build puts one blocker on a fresh camera fixture and runs a frame, then each
 * test drives it through the injector or the component itself. The blocker list is static, so the
 * tests look for their own blocker in it, not for a count.
 */
using System.Numerics;
using Lumora.Game.Presentation.Cameras;

namespace Lumora.Game.Tests.Presentation.Cameras;

public class UIBlockerTests
{
    /// <summary>
    /// Centre of the panel Build places, which covers 50 to 150 on both axes.
    /// </summary>
    private static readonly Vector2 OnBlocker = new(100, 100);

    private static (CameraFixture Fixture, UIBlocker Blocker) Build()
    {
        var f = new CameraFixture();
        var blocker = f.Screen.Panel("Slider", 50, 50, 100, 100).AddComponent<UIBlocker>();
        f.Step();
        return (f, blocker);
    }

    [Fact]
    public void APressBlocksUntilTheReleaseIsAppliedInTheLatePhase()
    {
        var (f, blocker) = Build();
        using var _ = f;
        Assert.Contains(blocker, UIBlocker.allBlockers);

        f.Screen.Injector.Press(OnBlocker);
        Assert.True(blocker.blocked);
        f.Step();
        Assert.True(blocker.blocked);

        f.Screen.Injector.Release();
        Assert.False(blocker.blocked);
        Assert.False(blocker.removeBlock);
    }

    [Fact]
    public void WhileBlockedTheCameraIgnoresTheRightButtonPan()
    {
        var (f, blocker) = Build();
        using var _ = f;
        var injector = f.Screen.Injector;
        injector.Press(OnBlocker);
        injector.PressMouseButton(1);
        // The pointer ends 300 to the left, at x = -200 and far off the panel, so the block has to
        // outlast leaving the element.
        for (var i = 1; i <= 5; i++) injector.MoveTo(OnBlocker + new Vector2(-60 * i, 0));
        injector.ReleaseMouseButton(1);
        f.Settle();

        Assert.True(blocker.blocked);
        Assert.Equal(0f, f.Position.X, 3);
    }

    [Fact]
    public void DisablingOrAFrameWithNothingPressedClearsTheBlock()
    {
        var (f, blocker) = Build();
        using var _ = f;
        f.Screen.Injector.Press(OnBlocker);
        blocker.Enabled = false;
        Assert.False(blocker.blocked);
        blocker.Enabled = true;
        f.Screen.Injector.Release();

        // A press whose release never reaches the element (it came from elsewhere, say) ends with the next frame in which nothing is held.
        blocker.OnPointerDown(null!);
        // Called directly, the handler blocks at once, without waiting for a frame.
        Assert.True(blocker.blocked);
        f.Step();
        Assert.False(blocker.blocked);
    }

    [Fact]
    public void ADestroyedBlockerLeavesTheList()
    {
        var (f, blocker) = Build();
        using var _ = f;
        f.Scene.Destroy(blocker.SceneObject);
        f.Step();
        Assert.DoesNotContain(blocker, UIBlocker.allBlockers);
    }
}
