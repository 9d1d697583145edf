using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The X display the window tests draw on: the session's own DISPLAY when set, else a private
/// Xvfb server started once for the test run (and stopped when it ends). A window test calls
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
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(existing)) return (existing, string.Empty);
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null) return (null, "DISPLAY is unset and Xvfb is not installed (apt-get install xvfb).");
        var problem = "Xvfb did not start.";
        for (var number = 90 + Environment.ProcessId % 50; number < 200; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var start = new ProcessStartInfo(xvfb)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { ":" + number, "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var p = Process.Start(start)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{number}";
            var clock = Stopwatch.StartNew();
            while (!p.HasExited && !File.Exists(socket) && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
            if (p.HasExited || !File.Exists(socket))
            {
                problem = $"Xvfb :{number} did not start (exit {(p.HasExited ? p.ExitCode : -1)}).";
                if (!p.HasExited) p.Kill();
                continue;
            }
            server = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            var name = ":" + number;
            // The native window library reads the C environment, which Environment does not change.
            Environment.SetEnvironmentVariable("DISPLAY", name);
            SetNativeEnvironment("DISPLAY", name, 1);
            return (name, string.Empty);
        }
        return (null, problem);
    }

    private static void Stop()
    {
        try
        {
            if (server is not { HasExited: false }) return;
            // A terminated (not killed) server removes its lock file and socket.
            SendSignal(server.Id, 15);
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
