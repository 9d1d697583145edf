/*
 * Checks how frame times and counters become the histories and figures of the performance tools.
 * The metric classes are fed by hand with chosen frame times, so each median, mean and maximum can
 * be worked out on paper. The recorder tests cover the text form and a counter that has no
 * reading. The last test runs the whole PerformanceAnalytics component in a development run, where
 * stepping the host produces the samples.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Game.Devtools.Performance;

namespace Lumora.Game.Tests.Devtools.Performance;

public sealed class PerformanceMetricsTests
{
    [Fact]
    public void AHistoryKeepsTheLatestSixtySamplesOldestFirst()
    {
        var fps = new FpsMetrics(() => 0);
        // A frame time of 1/i is a rate of i, so the rates 1 to 61 go into sixty places. Rate 1
        // falls out, which leaves 2 at the front and 61 at the end.
        for (var i = 1; i <= 61; i++) fps.SampleFps(1f / i);
        Assert.Equal(60, fps.Fps!.Count);
        Assert.Equal(2, fps.Fps.Peek());
        Assert.Equal(61, fps.Fps.Last());
    }

    /// <summary>
    /// The kept rates are sorted and the one at index count / 2 is taken: of four that is index 2,
    /// so 30 and not 25; of 10, 30, 40 it is index 1, again 30. No samples give 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 20, 30, 40 }, 30)]
    [InlineData(new[] { 40, 10, 30 }, 30)]
    [InlineData(new int[0], 0)]
    public void TheSampleMedianIsTheUpperMiddleOfTheKeptRates(int[] rates, int median)
    {
        var fps = new FpsMetrics(() => 0);
        foreach (var rate in rates) fps.SampleFps(1f / rate);
        Assert.Equal(median, fps.FpsMedianSamples);
    }

    [Fact]
    public void TheTotalMedianAndTheMeanCoverEveryFrameSinceTheStart()
    {
        var fps = new FpsMetrics(() => 0);
        foreach (var rate in new[] { 30, 60, 30, 60 }) fps.SampleFps(1f / rate);
        // Sorted, the rates are 30, 30, 60, 60. This median takes the lower middle, where the
        // sample median takes the upper one and would give 60.
        Assert.Equal(30, fps.FpsMedianTotal);
        // The mean is taken over the rates, 180 / 4 = 45. Four frames divided by their total time
        // of 0.1 s would give 40 instead.
        Assert.Equal(45, fps.AverageFPS, 3);
    }

    /// <summary>
    /// The rate is capped at 1000, so a zero frame time does not divide into infinity and 0.0001 s
    /// does not read as 10000. Negative, infinite and NaN times give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1000)]
    [InlineData(0.0001f, 1000)]
    [InlineData(0.02f, 50)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(-1f, 0)]
    public void AFrameRateIsAlwaysAFiniteWholeNumber(float frameTime, int rate) => Assert.Equal(rate, FpsMetrics.FrameRate(frameTime));

    [Fact]
    public void ALongFrameClosesItsSecondAndTheNextPeriodStartsAtAFullSecond()
    {
        var fps = new FpsMetrics(() => 0);
        fps.SampleMaxDeltaTime(0.1f);
        // The sum is now 1.6 s, which closes the period with its longest frame, 1.5.
        fps.SampleMaxDeltaTime(1.5f);
        Assert.Equal(new[] { 1.5f }, fps.MaxDeltaTimes!);
        // Nine more frames make 0.9 s and close nothing, so the 0.6 s left over was not carried
        // on; otherwise the fourth of them would have ended the period. The next 0.2 brings the
        // sum to 1.1 and is the longest frame.
        for (var i = 0; i < 9; i++) fps.SampleMaxDeltaTime(0.1f);
        Assert.Single(fps.MaxDeltaTimes!);
        fps.SampleMaxDeltaTime(0.2f);
        Assert.Equal(new[] { 1.5f, 0.2f }, fps.MaxDeltaTimes!);
    }

    [Theory]
    [InlineData("FPS", new[] { 30, 31 }, "FPS: [30, 31]")]
    [InlineData("FPS", new int[0], "FPS: []")]
    [InlineData("", new[] { 5 }, "[5]")]
    public void AHistoryReadsAsItsNameAndValues(string name, int[] values, string text)
    {
        var recorder = new CustomPerformanceRecorder<int>(60, name);
        foreach (var v in values) recorder.SampleValue(v);
        Assert.Equal(text, recorder.ToString());
    }

    [Fact]
    public void ACounterThePlatformLacksRecordsNothingAndIsNotAvailable()
    {
        // The recorder's lambda captures this variable, so assigning it later makes the counter
        // appear without a new recorder.
        long? reading = null;
        var recorder = new CustomProfilerRecorder("Render", "Draw Calls Count", 60, () => reading);
        recorder.SampleValue(0);
        Assert.False(recorder.IsAvailable);
        Assert.Empty(recorder);
        reading = 12;
        using var log = new LogCapture();
        // The 5 is ignored: the history gets 12 from the reading function, and the caller is
        // warned that the argument is not needed.
        recorder.SampleValue(5);
        Assert.True(recorder.IsAvailable);
        Assert.Equal(new long[] { 12 }, recorder);
        Assert.Contains("You don't need to pass the value to SampleValue() of CustomProfilerRecorder.", log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void InADevelopmentRunEveryFrameIsSampledAndARunWithoutAWindowHasNoRenderCounters()
    {
        using (var normal = new PanelFixture(development: false)) Assert.Null(normal.Host.Scene.FindFirst<PerformanceAnalytics>());
        using var run = new PanelFixture();
        var metrics = run.Host.Scene.FindFirst<PerformanceAnalytics>()!;
        var before = metrics.FPSMetrics!.Fps!.Count;
        run.Host.Step(5);
        // Holds while the history has room. The fixture has run just a few frames, far from the
        // sixty at which the count stops growing.
        Assert.Equal(before + 5, metrics.FPSMetrics.Fps.Count);
        // A headless step lasts a thirtieth of a second, so the rate does not depend on the speed
        // of the machine.
        Assert.All(metrics.FPSMetrics.Fps, rate => Assert.Equal(30, rate));
        Assert.False(metrics.RenderMetrics!.DrawCalls!.IsAvailable);
        Assert.True(metrics.MemoryMetrics!.GcUsedMemory!.IsAvailable);
        Assert.True(metrics.MemoryMetrics.GcUsedMemory.Last() > 0);
        Assert.Contains("Draw Calls Count: []", metrics.CollectAllAvailableData(), StringComparison.Ordinal);
    }
}
