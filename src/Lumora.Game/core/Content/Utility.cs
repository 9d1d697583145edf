using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Core.Content;

/// <summary>The folder names under which bundles are built per platform.</summary>
public static class Utility
{
    /// <summary>The bundle folder of a platform; for a platform without one its enumeration name, with a note in the log.</summary>
    public static string GetPlatformForBundles(BundlePlatform platform)
    {
        switch (platform)
        {
            case BundlePlatform.OSXPlayer: return "StandaloneOSX";
            case BundlePlatform.WindowsPlayer: return "StandaloneWindows";
            case BundlePlatform.IPhonePlayer: return "iOS";
            case BundlePlatform.Android: return "Android";
            case BundlePlatform.LinuxPlayer: return "StandaloneLinux";
            case BundlePlatform.WebGLPlayer: return "WebGL";
            case BundlePlatform.TvOS: return "tvOS";
            default:
                var name = platform.ToString();
                Log.Info("[Bundles] No bundle folder is known for this platform; its name is used: " + name);
                return name;
        }
    }

    /// <summary>The bundle folder of the platform the program runs on.</summary>
    public static string GetPlatformName() => GetPlatformForBundles(RunningPlatform());

    private static BundlePlatform RunningPlatform()
    {
        if (OperatingSystem.IsWindows()) return BundlePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return BundlePlatform.OSXPlayer;
        if (OperatingSystem.IsLinux()) return BundlePlatform.LinuxPlayer;
        if (OperatingSystem.IsAndroid()) return BundlePlatform.Android;
        if (OperatingSystem.IsIOS()) return BundlePlatform.IPhonePlayer;
        if (OperatingSystem.IsTvOS()) return BundlePlatform.TvOS;
        if (OperatingSystem.IsBrowser()) return BundlePlatform.WebGLPlayer;
        return BundlePlatform.Other;
    }
}
