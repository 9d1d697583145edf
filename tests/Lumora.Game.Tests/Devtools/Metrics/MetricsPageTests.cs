/*
 * Covers the analytics page from its pure text and scaling functions up to the widgets in a
 * running panel. The static helpers of ChartWidget and SystemMetricWidget are checked with plain
 * numbers, without a host. The other tests start a PanelFixture and look at the charts, the
 * overlay and the delay entry after stepping it. Overlay settings are reached through new
 * SystemMetricSaveData objects, which read and write the stored values.
 */
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Metrics;
using Lumora.Game.Devtools.Widgets;

namespace Lumora.Game.Tests.Devtools.Metrics;

public sealed class MetricsPageTests
{
    /// <summary>
    /// Each row holds the values, the three range labels and the expected points. A flat series of
    /// 5 gets the range 5 to 6, so its points are 0 and nothing is divided by zero. NaN counts as
    /// 0, so 10 in a range of 0 to 30 becomes 0.333.
    /// </summary>
    public static TheoryData<float[], string, string, string, float[]> Series => new()
    {
        { new[] { 5f, 5f, 5f }, "5", "5.5", "6", new[] { 0f, 0f, 0f } },
        { new[] { 10f, float.NaN, 30f }, "0", "15", "30", new[] { 0.333f, 0f, 1f } },
        { new[] { 1234567f, 0f }, "0", "617,283.5", "1,234,567", new[] { 1f, 0f } },
    };

    [Theory]
    [MemberData(nameof(Series))]
    public void AChartRunsItsValuesFromZeroToOneAndNamesTheirRange(float[] values, string min, string mid, string max, float[] points)
    {
        // Normalize returns the labels and overwrites the array it is given, which is why the loop
        // below reads the points from values.
        var texts = ChartWidget.Normalize(values);
        Assert.Equal((min, mid, max), texts);
        for (var i = 0; i < points.Length; i++) Assert.Equal(points[i], values[i], 3);
    }

    [Fact]
    public void AChartShowsNaForACounterThisMachineLacksAndKeepsItsPictureForAnEmptySeries()
    {
        using var run = new PanelFixture();
        var menu = run.OpenOn("Analytics");
        float[]? series = { 1, 2 };
        // The lambda captures the variable and not the array, so each new assignment to series is
        // what the next redraw reads.
        var chart = ChartWidget.Create(menu, "Test", () => series)!;
        chart.RedrawUsingDataSource();
        Assert.Equal("2", chart.maxValue!.Value);
        // An empty series keeps the old picture, label "2" and two points. Null, by contrast,
        // clears the points and shows the unavailable text.
        series = Array.Empty<float>();
        chart.RedrawUsingDataSource();
        Assert.Equal("2", chart.maxValue.Value);
        Assert.Equal(2, chart.chart!.Points.Length);
        series = null;
        chart.RedrawUsingDataSource();
        Assert.Equal(ChartWidget.Unavailable, chart.maxValue.Value);
        Assert.Equal(0, chart.chart.Points.Length);

        using var log = new LogCapture();
        ChartWidget.Create(menu, "No source")!.RedrawUsingDataSource();
        Assert.Contains("You have to set the data source before using RedrawUsingDataSource method.", log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The rows sit on both sides of the two limits: 2048 is still red and 2049 yellow, 3048 is
    /// still yellow and 3049 green.
    /// </summary>
    [Theory]
    [InlineData(2048, "FF0000")]
    [InlineData(2049, "FFEB04")]
    [InlineData(3048, "FFEB04")]
    [InlineData(3049, "00FF00")]
    public void TheOverlaysMemoryIsColouredByItsSize(long megabytes, string colour) =>
        Assert.Equal($"RAM <color=#{colour}>{megabytes}</color> mb", SystemMetricWidget.MemoryText(megabytes));

    [Fact]
    public void TheOverlaysFrameLineCoversOneFrameAndAFrameOfNoLengthStaysFinite()
    {
        // A frame of 0.02 seconds gives 1 / 0.02 = 50 frames per second and 20 milliseconds.
        Assert.Equal("<color=#80FF00>50.0</color> FPS <color=#80FF00>20.0</color> ms", SystemMetricWidget.FpsText(0.02f));
        var instant = SystemMetricWidget.FpsText(0f);
        // A frame of length zero reads the same as one of MIN_TIME, which keeps the rate finite.
        Assert.Equal(SystemMetricWidget.FpsText(SystemMetricWidget.MIN_TIME), instant);
        Assert.DoesNotContain("Infinity", instant, StringComparison.Ordinal);
    }

    [Fact]
    public void OnTheFirstRunTheOverlayStartsInTheTopRightCornerShownAndFixed()
    {
        using var run = new PanelFixture();
        var page = run.RequireMenu.Behaviours.OfType<AnalyticsBehaviour>().Single();
        var overlay = page.SystemMetricWidget!;
        run.Host.Step();
        Span<Vector3> corners = stackalloc Vector3[4];
        overlay.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Index 2 is the top right corner, so it has to meet the screen's own corner at 1920 by
        // 1080.
        Assert.Equal(1920, corners[2].X, 1);
        Assert.Equal(1080, corners[2].Y, 1);
        Assert.True(overlay.SceneObject.ActiveSelf);
        Assert.False(overlay.IsDrag);
        var stored = new SystemMetricSaveData();
        Assert.False(stored.IsFirstSave);
        Assert.Equal(1, stored.SizeFactor);
    }

    [Fact]
    public void AStoredHiddenOverlayStartsHiddenWithItsSwitchOff()
    {
        using var run = new PanelFixture();
        // Written through a separate object and then followed by a scene load, so the new page can
        // know of it only from the stored settings.
        new SystemMetricSaveData().IsActive = false;
        run.LoadScene();
        run.Host.Step(2);
        var page = run.RequireMenu.Behaviours.OfType<AnalyticsBehaviour>().Single();
        Assert.False(page.SystemMetricWidget!.SceneObject.ActiveSelf);
        var analytics = run.RequireMenu.Sections.Single(s => s.Name == "Analytics");
        Assert.False(analytics.Widgets.OfType<TumblerWidget>().Single(w => w.Label == "Active status:").Value);
    }

    /// <summary>
    /// Text that is no number resets to "1.0", a trailing zero is dropped from "2.50", and "0" is
    /// accepted as it is.
    /// </summary>
    [Theory]
    [InlineData("abc", "1.0")]
    [InlineData("2.50", "2.5")]
    [InlineData("0", "0")]
    public void TheDelayEntryIsRewrittenAsANumberOrReset(string typed, string shown)
    {
        using var run = new PanelFixture();
        var menu = run.OpenMenu;
        menu.tabControl!.Select(0);
        var page = menu.Behaviours.OfType<AnalyticsBehaviour>().Single();
        var field = page.UpdateDelayWidget!.inputField!;
        field.ActivateInputField();
        field.Value = typed;
        // Ending the edit is what makes the entry rewrite its text, so the field is activated,
        // filled and left in this order.
        field.DeactivateInputField();
        Assert.Equal(shown, page.UpdateDelayWidget.Text);
    }

    [Fact]
    public void SwitchingAutoUpdateOffAndOnStartsTheWaitAgain()
    {
        using var run = new PanelFixture();
        var page = run.RequireMenu.Behaviours.OfType<AnalyticsBehaviour>().Single();
        var chart = page.Charts.Single(c => c.Label == "FPS");
        page.ToggleAutoUpdate(true);
        run.Host.StepSeconds(0.8f);
        // Had the wait carried over, 0.8 + 0.8 = 1.6 seconds would have drawn the chart. Started
        // again, it has run only 0.8 seconds at the first check, and the further 0.4 takes it to
        // 1.2 and past the delay.
        page.ToggleAutoUpdate(false);
        page.ToggleAutoUpdate(true);
        run.Host.StepSeconds(0.8f);
        Assert.Equal(0, chart.chart!.Points.Length);
        run.Host.StepSeconds(0.4f);
        Assert.True(chart.chart.Points.Length > 0);
    }
}
