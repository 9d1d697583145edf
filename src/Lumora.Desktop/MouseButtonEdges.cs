using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lumora.Engine.Diagnostics;
using Raylib_cs;

namespace Lumora.Desktop;

/// <summary>
/// Hears every mouse button event of the window as it arrives, before Raylib folds the events of a
/// frame into one state per button (a press and a release in the same frame would leave no trace
/// there). The window library inside Raylib's native library takes one button listener per window;
/// this one is put in front of Raylib's own and passes every event on to it, so Raylib's states
/// stay as they were. The listener is found by name in the native library's symbol table, which
/// the Linux build ships; where it cannot be found (another platform, a stripped library) one line
/// is logged and only the held states are read, as before. Main thread only: the events arrive
/// while the window polls its events at the end of a frame.
/// </summary>
internal static unsafe class MouseButtonEdges
{
    private const string SetListenerName = "glfwSetMouseButtonCallback";
    private const string KnownExportName = "InitWindow";

    // Far more than a frame can hold: a fast double click is four events.
    private const int Capacity = 64;

    private static readonly MouseEdge[] edges = new MouseEdge[Capacity];
    private static int count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibListener;

    /// <summary>Puts the listener in front of Raylib's on the open window; logs and gives up when it cannot.</summary>
    public static void Install()
    {
        count = 0;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return;
        if (!TryFindSetListener(out var setListener, out var why))
        {
            Log.Info("[Input] Clicks shorter than a frame cannot be told apart on this platform (" + why + "); the mouse is read once a frame.");
            return;
        }
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setListener;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> own = &OnButton;
        var previous = set(window, own);
        if ((nint)previous == (nint)own)
        {
            // Already in front of Raylib's listener on this window.
            return;
        }
        if ((nint)previous == 0)
        {
            // Without Raylib's own listener to pass events to, Raylib's states would stop changing.
            set(window, previous);
            Log.Info("[Input] Raylib's mouse listener was not found; the mouse is read once a frame.");
            return;
        }
        raylibListener = previous;
    }

    /// <summary>Moves the edges heard since the last call into <paramref name="into"/>, oldest first.</summary>
    public static int Take(Span<MouseEdge> into)
    {
        var n = Math.Min(count, into.Length);
        edges.AsSpan(0, n).CopyTo(into);
        count = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        try
        {
            // Actions: 0 release, 1 press; buttons 0 to 2 are the ones the game reads.
            if ((uint)button < 3 && (uint)action < 2)
            {
                if (count == Capacity)
                {
                    edges.AsSpan(1).CopyTo(edges);
                    count--;
                }
                edges[count++] = new MouseEdge(button, action == 1, Raylib.GetMousePosition());
            }
        }
        catch (Exception e)
        {
            // Nothing may escape into the native caller.
            Log.Exception(e, "[Input] A mouse button event could not be recorded");
        }
        raylibListener(window, button, action, mods);
    }

    // The listener setter is a local symbol of the native library: its address is the library's
    // load address plus the symbol's value, and the load address follows from a symbol the
    // library exports.
    private static bool TryFindSetListener(out nint address, out string why)
    {
        address = 0;
        if (!OperatingSystem.IsLinux())
        {
            why = "only the Linux build is searched";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, KnownExportName, out var known))
            {
                why = "Raylib's native library is not loaded";
                return false;
            }
            var path = MappedFileOf(known);
            if (path is null)
            {
                why = "Raylib's native library file was not found";
                return false;
            }
            var symbols = ElfSymbols.Read(File.ReadAllBytes(path), SetListenerName, KnownExportName);
            if (!symbols.TryGetValue(SetListenerName, out var setter) || !symbols.TryGetValue(KnownExportName, out var knownValue))
            {
                why = "the library has no symbol table for it";
                return false;
            }
            address = (nint)((ulong)known - knownValue + setter);
            why = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or DllNotFoundException or BadImageFormatException)
        {
            why = e.Message;
            return false;
        }
    }

    // /proc/self/maps lines: "start-end perms offset dev inode path".
    private static string? MappedFileOf(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)) continue;
            if (at < start || at >= end) continue;
            var slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..].Trim() : null;
        }
        return null;
    }
}
