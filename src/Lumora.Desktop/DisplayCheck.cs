namespace Lumora.Desktop;

/// <summary>Tells, before any native window code runs, whether there is a display to open a window on.</summary>
internal static class DisplayCheck
{
    public static bool HasDisplay(out string message)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            message = string.Empty;
            return true;
        }
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(x11) && string.IsNullOrWhiteSpace(wayland))
        {
            message = "Lumora needs a graphical display, but neither DISPLAY nor WAYLAND_DISPLAY is set (without a desktop, run it under xvfb-run).";
            return false;
        }
        message = string.Empty;
        return true;
    }
}
