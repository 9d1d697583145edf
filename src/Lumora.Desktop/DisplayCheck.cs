using System.Runtime.InteropServices;

namespace Lumora.Desktop;

/// <summary>
/// Tells, before any window code runs, whether there is a display to open a window on. The window
/// library talks to X11 (directly or through XWayland) and crashes the process when it cannot
/// reach it, so on Linux the display is opened and closed once here first.
/// </summary>
internal static class DisplayCheck
{
    public static bool HasDisplay(out string message)
    {
        message = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(x11))
        {
            message = string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "Lumora needs a graphical display, but neither DISPLAY nor WAYLAND_DISPLAY is set (without a desktop, run it under xvfb-run)."
                : "Lumora needs an X11 display (XWayland), but only WAYLAND_DISPLAY is set.";
            return false;
        }
        if (!CanOpenX11Display(out var why))
        {
            message = $"Lumora cannot reach the display '{x11}': {why}.";
            return false;
        }
        return true;
    }

    private static unsafe bool CanOpenX11Display(out string why)
    {
        why = string.Empty;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library) && !NativeLibrary.TryLoad("libX11.so", out library))
        {
            why = "the X11 client library (libX11) is not installed";
            return false;
        }
        // The library stays loaded: the window opens it again at once.
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
        {
            why = "the X11 client library is unusable";
            return false;
        }
        // A null name makes the library read DISPLAY from the process's C environment, as the window will.
        var display = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (display == 0)
        {
            why = "the X server refused the connection or is not running";
            return false;
        }
        // Held until the window is open: an X server left without clients resets itself (Xvfb
        // does by default), and a window opened during that reset finds no display and the
        // window library takes the process down.
        heldDisplay = display;
        closeDisplay = (nint)close;
        return true;
    }

    private static nint heldDisplay;
    private static nint closeDisplay;

    /// <summary>Lets go of the connection the check kept open; call once the window is open (or failed to).</summary>
    public static unsafe void Release()
    {
        if (heldDisplay == 0) return;
        ((delegate* unmanaged<nint, int>)closeDisplay)(heldDisplay);
        heldDisplay = 0;
    }
}
