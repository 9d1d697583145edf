/*
 * Exercises the headless host that runs an application without a window: how steps move the frame
 * count and clocks, what disposal cleans up, and how options reach the application. The tests
 * build their own hosts, advance them by hand with Step, StepSeconds or StepUntil, and read the
 * outcome from host.App and host.Clock. No frame runs unless a test asks for it, so the frame
 * counts here are exact.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Tests.Scenes;

namespace Lumora.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    /// <summary>
    /// The expected time is frames times frame time: 90 frames of 1/30 s give 3 s, and 50 of 0.01 s
    /// give 0.5 s. Three decimals are compared because neither fraction is exact in a float.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 90, 3f)]
    [InlineData(0.01f, 50, 0.5f)]
    public void EachStepAdvancesTheClocksByTheFixedFrameTime(float frameTime, int frames, float expectedSeconds)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        host.Step(frames);
        Assert.Equal(frames, host.App.Time.FrameCount);
        Assert.Equal(expectedSeconds, host.App.Time.Time, 3);
        Assert.Equal(expectedSeconds, host.App.Time.RealtimeSinceStartup, 3);
        Assert.Equal(expectedSeconds, host.Clock.Now, 3);
    }

    [Fact]
    public void TheFrameTimeCanChangeBetweenSteps()
    {
        using var host = new HeadlessHost();
        host.Step();
        host.FrameTime = 0.1f;
        // The changed frame time has to take effect on the very next step, so the last DeltaTime
        // reads 0.1.
        host.Step();
        Assert.Equal(0.1f, host.App.Time.DeltaTime, 5);
    }

    [Fact]
    public void StepSecondsRunsTheFramesThatCoverTheTime()
    {
        using var host = new HeadlessHost();
        // One second takes 30 frames at the default frame time. The 0.01 s that follows is shorter
        // than a frame but still costs a whole one, so the count goes from 30 to 31.
        host.StepSeconds(1);
        Assert.Equal(30, host.App.Time.FrameCount);
        host.StepSeconds(0.01f);
        Assert.Equal(31, host.App.Time.FrameCount);
    }

    [Fact]
    public void StepUntilStopsAtTheFirstFrameAfterWhichTheConditionHolds()
    {
        using var host = new HeadlessHost();
        Assert.True(host.StepUntil(() => host.App.Time.FrameCount >= 7));
        Assert.Equal(7, host.App.Time.FrameCount);

        // The condition is tested before stepping, so one that already holds costs no frame and
        // the count stays at 7.
        Assert.True(host.StepUntil(() => true));
        Assert.Equal(7, host.App.Time.FrameCount);

        // When the condition never holds, the frame limit ends the wait and the result is false: 7
        // + 20 = 27 frames.
        Assert.False(host.StepUntil(() => false, maxFrames: 20));
        Assert.Equal(27, host.App.Time.FrameCount);
    }

    [Fact]
    public void DisposingRunsQuitCallbacksAndDeletesTheTemporaryDataFolder()
    {
        // Opened before the host and disposed after it, because the quit callback is written only
        // while the host is being disposed.
        using var journal = new CallJournal();
        var host = new HeadlessHost();
        host.Scene.LiveProbe("P");
        var folder = host.App.DataFolder;
        Assert.True(Directory.Exists(folder));
        // A nested file makes the folder non-empty, so disposal has to delete it with its
        // contents.
        Directory.CreateDirectory(Path.Combine(folder, "saves"));
        File.WriteAllText(Path.Combine(folder, "saves", "progress.json"), "{}");

        host.Dispose();

        Assert.Contains("P.OnApplicationQuit", journal.Take());
        Assert.False(Directory.Exists(folder));
        // Disposing twice has to pass without an exception.
        host.Dispose();
    }

    [Fact]
    public void EveryHostGetsItsOwnDataFolderAndAGivenFolderIsLeftAlone()
    {
        var given = Path.Combine(Path.GetTempPath(), "lumora-given-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(given);
        try
        {
            string first, second;
            // Both hosts are alive at once, so a shared folder would show up as equal paths.
            using (var a = new HeadlessHost())
            using (var b = new HeadlessHost())
            {
                first = a.App.DataFolder;
                second = b.App.DataFolder;
            }
            Assert.NotEqual(first, second);

            using (var withFolder = new HeadlessHost(new ApplicationOptions { DataFolder = given }))
                Assert.Equal(given, withFolder.App.DataFolder);
            // A folder given by the caller stays the caller's: it must outlive the host, and the
            // finally block removes it.
            Assert.True(Directory.Exists(given));
        }
        finally
        {
            Directory.Delete(given, recursive: true);
        }
    }

    [Fact]
    public void AHostPassesItsOptionsToTheApplication()
    {
        using var host = new HeadlessHost(new ApplicationOptions { SystemLanguage = "Russian", IsDevelopmentBuild = true, ScreenWidth = 800, ScreenHeight = 600 });
        Assert.Equal("Russian", host.App.SystemLanguage);
        Assert.True(host.App.IsDevelopmentBuild);
        Assert.Equal((800, 600), (host.App.ScreenWidth, host.App.ScreenHeight));
        // The host and its application share one clock object, so reading either gives the same
        // time.
        Assert.Same(host.Clock, host.App.Clock);

        using var plain = new HeadlessHost();
        Assert.Equal("English", plain.App.SystemLanguage);
    }
}
