/*
 * Checks that Logger appends lines to the Text on the object tagged ConsoleTag, each ended by a
 * newline, and does so only in a development build. A line logged before such an object exists is
 * lost rather than kept for later.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.UI;
using Lumora.Game.Services.Ads;

namespace Lumora.Game.Tests.Services.Ads;

public class LoggerTests
{
    private static Text Console(HeadlessHost host)
    {
        var display = host.Scene.CreateObject("Console");
        display.Tag = Logger.ConsoleTag;
        display.AddComponent<RectTransform>();
        return display.AddComponent<Text>();
    }

    [Theory]
    [InlineData(true, "ShowAd interstitial\nShow Sponsored\n")]
    [InlineData(false, "")]
    public void LinesReachTheConsoleOnlyInADevelopmentRun(bool dev, string expected)
    {
        using var host = new HeadlessHost(new ApplicationOptions { IsDevelopmentBuild = dev });
        var console = Console(host);
        Logger.Instance().Log("ShowAd interstitial");
        Logger.Instance().Log("Show Sponsored");
        Assert.Equal(expected, console.Value);
    }

    [Fact]
    public void WithoutAConsoleALineIsDroppedQuietly()
    {
        // Development mode is on, so the missing console is the only thing that can swallow the
        // first line.
        using var host = new HeadlessHost(new ApplicationOptions { IsDevelopmentBuild = true });
        Logger.Instance().Log("nobody reads this");
        var later = Console(host);
        Logger.Instance().Log("found later");
        Assert.Equal("found later\n", later.Value);
    }
}
