using System.Runtime.InteropServices;

namespace Lumora.Desktop;

/// <summary>
/// Lets a write past the process's file-size limit (ulimit -f) fail instead of ending the game.
/// By default the system ends a process whose file would grow past its limit (SIGXFSZ); ignored,
/// the write fails with "file too large", which the game's file writers take as a refused write:
/// it logs it and goes on without the file.
/// </summary>
internal static partial class FileSizeLimitSignal
{
    /// <summary>SIGXFSZ, the same number on Linux and FreeBSD.</summary>
    public const int Number = 25;

    private static readonly IntPtr Ignored = 1;
    private static readonly IntPtr Failed = -1;

    /// <summary>Ignores the signal; the trouble (null when there was none) for the log, which may not be open yet.</summary>
    public static string? Ignore()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            return Signal(Number, Ignored) == Failed ? "[Desktop] The file-size limit's signal could not be ignored; a write past the limit ends the game." : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"[Desktop] The file-size limit's signal could not be ignored ({e.Message}); a write past the limit ends the game.";
        }
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial IntPtr Signal(int number, IntPtr handler);
}
