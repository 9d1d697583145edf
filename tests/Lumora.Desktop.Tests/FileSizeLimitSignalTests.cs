using System.Globalization;
using System.Runtime.InteropServices;

namespace Lumora.Desktop.Tests;

public sealed partial class FileSizeLimitSignalTests
{
    [Fact]
    public void TheSystemIsToldToIgnoreTheSignalThatWouldEndTheGameAtTheLimit()
    {
        if (!OperatingSystem.IsLinux()) return;
        // As a shell starts the game; a test runner may hand its own ignored signal down.
        Signal(FileSizeLimitSignal.Number, 0);
        Assert.False(IsIgnored(FileSizeLimitSignal.Number));

        Assert.Null(FileSizeLimitSignal.Ignore());

        Assert.True(IsIgnored(FileSizeLimitSignal.Number));
    }

    // The system's own record of the process: a mask of the ignored signals, signal n at bit n - 1.
    private static bool IsIgnored(int signal)
    {
        var line = File.ReadLines("/proc/self/status").Single(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        var ignored = ulong.Parse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return (ignored & (1UL << (signal - 1))) != 0;
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial IntPtr Signal(int number, IntPtr handler);
}
