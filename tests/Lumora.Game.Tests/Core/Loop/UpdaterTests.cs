/*
 * Checks the updater that calls a delegate once per period, counted in frames of a headless host
 * instead of real time. Each test makes its host before calling CreateUpdater, because the updater
 * lands in that host's scene, and then moves the clock on with Step. Period 0 means one call per
 * frame; a longer period is measured in scaled seconds, so the tests that need exact call frames
 * fix the frame time at 0.25 s.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Loop;

namespace Lumora.Game.Tests.Core.Loop;

public class UpdaterTests
{
    [Theory]
    [InlineData("", "Updater")]
    [InlineData("Ticker", "Ticker")]
    public void CreateUpdaterNamesItsObject(string name, string expected)
    {
        using var host = new HeadlessHost();
        var updater = Updater.CreateUpdater(() => { }, name, 0);
        Assert.Equal(expected, updater.SceneObject.Name);
        Assert.Same(host.Scene, updater.Scene);
    }

    [Fact]
    public void PeriodZeroCallsEveryFrame()
    {
        using var host = new HeadlessHost();
        var calls = 0;
        Updater.CreateUpdater(() => calls++, "", 0);
        host.Step(4);
        Assert.Equal(4, calls);
    }

    [Fact]
    public void LengtheningThePeriodMidWaitLengthensTheRunningWait()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var callFrames = new List<int>();
        var frame = 0;
        var updater = Updater.CreateUpdater(() => callFrames.Add(frame), "", 2);
        void Step(int n)
        {
            for (var i = 0; i < n; i++)
            {
                frame++;
                host.Step();
            }
        }

        Step(2);
        updater.Period = 3;
        // Together with the two steps above this ends on frame 24, just far enough to see the
        // second call.
        Step(22);
        // 0.5 s in, the wait of 1.5 s left grows by 1 s: the call comes 2.5 s (10 frames) later,
        // then every 3 s (12 frames).
        Assert.Equal(new[] { 12, 24 }, callFrames.Take(2));
    }

    [Fact]
    public void UpdaterRunsOnTheEnginesScaledClockAndSurvivesSceneLoads()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var calls = 0;
        var updater = Updater.CreateUpdater(() => calls++, "", 1);
        host.App.Time.TimeScale = 0.5f;
        // Half speed turns each 0.25 s frame into 0.125 s, so seven frames give 0.875 s and the
        // eighth completes the period of 1 s.
        host.Step(7);
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(1, calls);

        host.App.Scenes.LoadObjects("next", Array.Empty<SceneObject>());
        Assert.True(updater.IsAlive());
        host.Step(8);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void StopForgetsTheMethodAndDestroysTheObjectWhileExecuteNowCallsAtOnce()
    {
        using var host = new HeadlessHost();
        var calls = 0;
        var updater = Updater.CreateUpdater(() => calls++, "", 100);
        updater.ExecuteNow();
        Assert.Equal(1, calls);
        updater.Stop();
        // Stop has dropped the method, so this call must leave the count at 1.
        updater.ExecuteNow();
        host.Step();
        Assert.Equal(1, calls);
        Assert.False(updater.SceneObject.IsAlive());
    }

    [Fact]
    public void QuitCallsOnQuit()
    {
        // No using here: disposing the host is the quit under test, and the count is read after
        // it.
        var host = new HeadlessHost();
        var quit = 0;
        var updater = Updater.CreateUpdater(null, "", 0);
        updater.onQuit = () => quit++;
        host.Step();
        host.Dispose();
        Assert.Equal(1, quit);
    }
}
