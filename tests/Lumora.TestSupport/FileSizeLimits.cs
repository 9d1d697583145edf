using System.Runtime.InteropServices;

namespace Lumora.TestSupport;

/// <summary>
/// The process's real file-size limit (ulimit -f), its signal ignored as the game ignores it: a
/// write past the limit then fails as on a full disk instead of ending the process.
/// </summary>
internal static partial class FileSizeLimits
{
    private const int FileSizeLimit = 1;
    private const int FileSizeSignal = 25;

    public static void IgnoreSignal() => Signal(FileSizeSignal, 1);

    /// <summary>Sets the limit to <paramref name="bytes"/>, or lifts it to the hard limit for null; the hard limit too when <paramref name="hard"/>.</summary>
    public static void Set(ulong? bytes, bool hard = false)
    {
        if (GetResourceLimit(FileSizeLimit, out var limit) != 0) throw new InvalidOperationException("the file-size limit could not be read");
        limit.Current = bytes ?? limit.Max;
        if (hard) limit.Max = limit.Current;
        if (SetResourceLimit(FileSizeLimit, ref limit) != 0) throw new InvalidOperationException("the file-size limit could not be set");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceLimit
    {
        public ulong Current;
        public ulong Max;
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial IntPtr Signal(int number, IntPtr handler);

    [LibraryImport("libc", EntryPoint = "getrlimit")]
    private static partial int GetResourceLimit(int resource, out ResourceLimit limit);

    [LibraryImport("libc", EntryPoint = "setrlimit")]
    private static partial int SetResourceLimit(int resource, ref ResourceLimit limit);
}
