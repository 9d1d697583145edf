/*
 * Checks the mapping between window pixels and the 1920 by 1080 reference screen: the scale, the
 * centring bars, the conversion both ways, and a window without a size. Window y runs down from
 * the top, screen y up from the bottom.
 */
using System.Numerics;

namespace Lumora.Desktop.Tests;

public class ScreenMappingTests
{
    [Theory]
    // window width, height → scale, offset x, offset y
    [InlineData(1920, 1080, 1f, 0f, 0f)]
    [InlineData(1280, 720, 0.6666667f, 0f, 0f)]
    [InlineData(1280, 800, 0.6666667f, 0f, 40f)]     // taller: bars above and below
    [InlineData(2000, 720, 0.6666667f, 360f, 0f)]    // wider: bars left and right
    public void FitsTheReferenceScreenCentredWithBars(int width, int height, float scale, float offsetX, float offsetY)
    {
        // The smaller of the two ratios wins. For 1280 by 800 these are 0.667 and 0.741, so the
        // picture is 720 high and leaves (800 - 720) / 2 = 40 above and below.
        var m = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(width, height));
        Assert.Equal(scale, m.Scale, 5);
        Assert.Equal(offsetX, m.Offset.X, 3);
        Assert.Equal(offsetY, m.Offset.Y, 3);
        Assert.Equal(1920 * scale, m.Viewport.Width, 3);
    }

    [Fact]
    public void WindowPositionsBecomeScreenPositionsFromTheBottomLeft()
    {
        var m = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(1280, 800));
        Assert.Equal(new Vector2(0, 1080), m.WindowToScreen(new Vector2(0, 40)));        // top-left of the screen
        Assert.Equal(new Vector2(1920, 0), m.WindowToScreen(new Vector2(1280, 760)));    // bottom-right
        // Window y 400 is 360 below the bar, which is 360 / 0.6667 = 540 screen units from the top
        // and, with y turned over, 540 from the bottom.
        Assert.Equal(new Vector2(960, 540), m.WindowToScreen(new Vector2(640, 400)));
        var p = new Vector2(123.5f, 456.25f);
        var back = m.WindowToScreen(m.ScreenToWindow(p));
        Assert.True(Vector2.Distance(p, back) < 1e-3f);
        // The upper bar covers the first 40 rows, so 20 lies in it and 41 just past it.
        Assert.False(m.IsOnScreen(new Vector2(640, 20)));
        Assert.True(m.IsOnScreen(new Vector2(640, 41)));
    }

    [Fact]
    public void AMinimisedWindowMapsEverythingToTheOrigin()
    {
        // A window of size zero leaves a scale of zero, and dividing by that would give infinity
        // or NaN instead of a position.
        var m = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, Vector2.Zero);
        Assert.Equal(Vector2.Zero, m.WindowToScreen(new Vector2(10, 10)));
    }
}
