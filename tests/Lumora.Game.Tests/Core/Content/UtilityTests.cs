/*
 * Checks the mapping from platform to bundle folder name, and uses the log to tell a known
 * platform from the fallback.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Content;

namespace Lumora.Game.Tests.Core.Content;

public sealed class UtilityTests
{
    [Theory]
    [InlineData(BundlePlatform.OSXPlayer, "StandaloneOSX")]
    [InlineData(BundlePlatform.WindowsPlayer, "StandaloneWindows")]
    [InlineData(BundlePlatform.IPhonePlayer, "iOS")]
    [InlineData(BundlePlatform.Android, "Android")]
    [InlineData(BundlePlatform.LinuxPlayer, "StandaloneLinux")]
    [InlineData(BundlePlatform.WebGLPlayer, "WebGL")]
    [InlineData(BundlePlatform.TvOS, "tvOS")]
    public void Each_known_platform_has_its_bundle_folder(BundlePlatform platform, string folder)
    {
        using var log = new LogCapture();

        Assert.Equal(folder, Utility.GetPlatformForBundles(platform));
        // A silent log shows the name came from the mapping and not from the fallback, which
        // leaves a note.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The fallback still returns a usable name and logs once, at the ordinary level and not as an
    /// error.
    /// </summary>
    [Fact]
    public void Another_platform_uses_its_name_with_a_note()
    {
        using var log = new LogCapture();

        Assert.Equal("Other", Utility.GetPlatformForBundles(BundlePlatform.Other));
        Assert.Single(log.Messages(LogLevel.Log));
    }
}
