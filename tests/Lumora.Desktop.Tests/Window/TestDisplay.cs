using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The X display the window tests draw on: a private Xvfb server started once for the test process
/// (and stopped when it ends), so the window test projects that run side by side never share a
/// screen; the session's own DISPLAY only when Xvfb is not installed. A window test calls
/// <see cref="Require"/>: without a display it is skipped, except in CI (CI=true), where it fails.
/// </summary>
internal static partial class TestDisplay
{
    public const int Width = 1600;
    public const int Height = 1000;

    private static readonly Lazy<(string? Display, string Problem)> display = new(Start);
    private static Process? server;

    /// <summary>The display name (":93") to draw on; skips or fails the calling test when there is none.</summary>
    public static string Require()
    {
        var (name, problem) = display.Value;
        if (name is not null) return name;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail("The window test cannot run in CI: " + problem);
        Skip.If(true, problem);
        return string.Empty;
    }

    private static (string?, string) Start()
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrWhiteSpace(existing)) return (existing, string.Empty);
            return (null, "DISPLAY is unset and Xvfb is not installed (apt-get install xvfb).");
        }
        // -noreset: the server must not reset each time its last window closes, while the next test
        // is already connecting. Xvfb picks a free display itself and writes its number to the given descriptor only once
        // it accepts connections: a socket file alone can appear before that, and the window
        // library crashes the process on a display it cannot reach.
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-noreset", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is not { } number || !int.TryParse(number.Trim(), out _))
        {
            var exit = p.HasExited ? p.ExitCode : -1;
            if (!p.HasExited) p.Kill();
            return (null, $"Xvfb did not start (exit {exit}).");
        }
        server = p;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        var name = ":" + number.Trim();
        // The native window library reads the C environment, which Environment does not change.
        Environment.SetEnvironmentVariable("DISPLAY", name);
        SetNativeEnvironment("DISPLAY", name, 1);
        return (name, string.Empty);
    }

    private static void Stop()
    {
        try
        {
            if (server is not { HasExited: false }) return;
            // A terminated (not killed) server removes its lock file and socket.
            // A failed signal shows as the server still running, which the wait below handles.
            _ = SendSignal(server.Id, 15);
            if (!server.WaitForExit(2000)) server.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return File.Exists("/usr/bin/" + name) ? "/usr/bin/" + name : null;
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);
}
