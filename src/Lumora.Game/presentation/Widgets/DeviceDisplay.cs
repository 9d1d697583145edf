using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>
/// What the layout helpers ask of the device's screen. A desktop window is held landscape left and
/// has no notch, so its safe area is the whole window; tests and a port to another device set the
/// values here. Main thread only.
/// </summary>
public static class DeviceDisplay
{
    /// <summary>How the device is held; <see cref="DeviceOrientation.LandscapeLeft"/> on the desktop.</summary>
    public static DeviceOrientation Orientation { get; set; } = DeviceOrientation.LandscapeLeft;

    /// <summary>A safe area in pixels that replaces the whole screen; null on the desktop.</summary>
    public static RectF? SafeAreaOverride { get; set; }

    /// <summary>The part of the screen clear of notches and rounded corners, in pixels, origin bottom left.</summary>
    public static RectF SafeArea(Application? app) =>
        SafeAreaOverride ?? new RectF(0, 0, app?.ScreenWidth ?? 0, app?.ScreenHeight ?? 0);

    /// <summary>Puts the desktop values back.</summary>
    public static void Reset()
    {
        Orientation = DeviceOrientation.LandscapeLeft;
        SafeAreaOverride = null;
    }
}
