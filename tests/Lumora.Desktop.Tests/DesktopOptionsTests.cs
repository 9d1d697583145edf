/*
 * Hands argument arrays straight to DesktopOptions.TryParse and checks the parsed values, the
 * defaults of an empty command line and the refusals.
 */
namespace Lumora.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        Assert.True(DesktopOptions.TryParse(new[] { "--frames", "12", "--screenshot", "shot.png", "--dev", "--data-dir", "data", "--scene", "Scenes/Level" }, out var o, out _));
        Assert.Equal(12, o.Frames);
        // A relative path comes back absolute, resolved against the current directory as
        // GetFullPath does here.
        Assert.Equal(Path.GetFullPath("shot.png"), o.ScreenshotPath);
        Assert.True(o.DevelopmentBuild);
        Assert.Equal(Path.GetFullPath("data"), o.DataDirectory);
        Assert.Equal("Scenes/Level", o.ScenePath);
    }

    [Fact]
    public void DefaultsRunUntilClosedOnTheMainScene()
    {
        Assert.True(DesktopOptions.TryParse(Array.Empty<string>(), out var o, out _));
        // Frames of 0 means no frame limit, yet an explicit "--frames 0" is refused below.
        Assert.Equal((0, null, false, null, DesktopOptions.DefaultScenePath), (o.Frames, o.ScreenshotPath, o.DevelopmentBuild, o.DataDirectory, o.ScenePath));
    }

    /// <summary>
    /// An option name does not count as a value: "--screenshot --dev" fails rather than naming a
    /// picture "--dev".
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--dev")]
    [InlineData("--data-dir")]
    [InlineData("--scene")]
    [InlineData("--fullscreen")]
    public void RefusesBadCommandLines(params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var error));
        Assert.NotEmpty(error);
    }
}
