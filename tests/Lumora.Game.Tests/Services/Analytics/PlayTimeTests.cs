/*
 * Plays the game several times over one data folder to check what survives a restart: the session
 * count and the accumulated play time. Run() stands for one launch; its host is disposed on
 * return, so the next call can only know what the previous one stored. The test class is
 * constructed anew for each test, which gives each its own empty folder and its own clock. The
 * pause test uses a single host and moves that clock by hand.
 */
using Lumora.Engine.Hosting;
using Lumora.Game.Services.Analytics;

namespace Lumora.Game.Tests.Services.Analytics;

using Analytics = Lumora.Game.Services.Analytics.Analytics;

public sealed class PlayTimeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lumora-playtime-" + Guid.NewGuid().ToString("N"));
    private readonly ManualWallClock clock = new();

    public PlayTimeTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>One run of the game on the shared data folder: the tracker plays for <paramref name="seconds"/> and the run's events are answered.</summary>
    private List<string> Run(float seconds = 1f)
    {
        using var host = new HeadlessHost(new ApplicationOptions { DataFolder = folder, WallClock = clock }, frameTime: 0.25f);
        var sink = new RecordingSink();
        // The sinks go in before the tracker exists, so events sent as it starts are caught. Only
        // AppsFlyer's sink is kept; the others get throwaway ones, so an event sent to two
        // services is not listed twice.
        foreach (var p in Enum.GetValues<Analytics.Provider>()) Analytics.Instance.SetSink(p, p == Analytics.Provider.AppsFlyer ? sink : new RecordingSink());
        host.Scene.CreateObject("SessionTimeTracker").AddComponent<SessionTimeTracker>();
        host.StepSeconds(seconds);
        return sink.Names.Where(n => n != "af_complete_registration").ToList();
    }

    [Fact]
    public void SessionsAreCountedAcrossRestartsWithEventsFromTheSecondToTheFifteenthAndTheTwentieth()
    {
        // ToList plays the 22 runs in order; index i holds session i + 1, so sent[13] is session
        // 14 and the empty sent[15] is session 16.
        var sent = Enumerable.Range(1, 22).Select(_ => Run()).ToList();

        Assert.Empty(sent[0]);
        Assert.Equal(new[] { "af_playsession_2" }, sent[1]);
        Assert.Equal(new[] { "af_playsession_14" }, sent[13]);
        Assert.Equal(new[] { "af_playsession_15" }, sent[14]);
        Assert.Empty(sent[15]);
        Assert.Equal(new[] { "af_playsession_20" }, sent[19]);
        Assert.Empty(sent[20]);
        Assert.Empty(sent[21]);
    }

    [Fact]
    public void AnElevenMinuteRunSendsTheMinuteMilestonesAndTheNextRunGoesOnFromTheTenthMinute()
    {
        var first = Run(11 * 60);
        Assert.Equal(new[] { 5, 6, 7, 8, 9, 10 }.Select(m => "af_uptime_" + m), first.Where(n => n.StartsWith("af_uptime_", StringComparison.Ordinal)));

        // Even counted from ten minutes, 10:00 + 2:01 = 12:01 passes the twelfth minute, with a
        // second to spare for frame rounding.
        var second = Run(2 * 60 + 1);
        Assert.Equal(new[] { "af_playsession_2", "af_uptime_12" }, second);
    }

    [Fact]
    public void APauseIsMeasuredOnResumeAndAFocusReturnRightAfterMeasuresAgainFromThere()
    {
        using var host = new HeadlessHost(new ApplicationOptions { DataFolder = folder, WallClock = clock });
        var tracker = OfflineTimeTracker.Instance;
        var returns = 0;
        // Subscribed after the host has started, so only the two returns below are counted.
        tracker.onReturnToTheGame += () => returns++;
        Assert.True(tracker.inited);
        Assert.InRange(tracker.OfflineSeconds, 0f, 0.01f);

        host.App.NotifyFocus(false);
        host.App.NotifyPause(true);
        clock.Advance(TimeSpan.FromSeconds(60));
        host.App.NotifyPause(false);
        Assert.Equal(60f, tracker.OfflineSeconds, 1);
        // Resuming has already moved the starting point, and the clock has stood still since, so
        // this second measurement gives about 0 and replaces the 60.
        host.App.NotifyFocus(true);
        Assert.InRange(tracker.OfflineSeconds, 0f, 0.01f);
        Assert.Equal(2, returns);
    }
}
