using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The mouse and keyboard of the X server, as another program drives them (xdotool sends its events
/// through the XTest extension): the window of this process receives them as it would a player's,
/// through its own event queue, so the game's whole input path runs. Positions are screen points
/// (the application's pixels, origin bottom left), mapped to the window's pixels. Each call waits
/// until xdotool has sent its events; the caller then steps frames for the window to read them.
/// </summary>
internal sealed class XEvents
{
    private readonly string window;

    private XEvents(string window) => this.window = window;

    /// <summary>The window this process opened, or a skip when xdotool is missing (a failure in CI).</summary>
    public static XEvents ForThisProcess()
    {
        var (code, output) = Run("search", "--sync", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        Assert.True(code == 0 && id is not null, "the game's window was not found by its process: " + output);
        return new XEvents(id!);
    }

    /// <summary>Moves the pointer to a screen point and clicks the left button (press and release at once).</summary>
    public void Click(Vector2 screen)
    {
        var at = FirstLevelSession.Mapping.ScreenToWindow(screen);
        Send("mousemove", "--window", window, Pixel(at.X), Pixel(at.Y), "click", "1");
    }

    /// <summary>Types the text, <paramref name="delayMs"/> between keys.</summary>
    public void Type(string text, int delayMs = 12) => Send("type", "--window", window, "--delay", Ms(delayMs), text);

    /// <summary>Taps a key <paramref name="times"/> times, <paramref name="delayMs"/> apart (X key names: "BackSpace", "Escape").</summary>
    public void Key(string key, int times = 1, int delayMs = 12)
    {
        var args = new List<string> { "key", "--window", window, "--delay", Ms(delayMs) };
        for (var i = 0; i < times; i++) args.Add(key);
        Send(args.ToArray());
    }

    private static string Pixel(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static string Ms(int ms) => ms.ToString(CultureInfo.InvariantCulture);

    private static void Send(params string[] args)
    {
        var (code, output) = Run(args);
        Assert.True(code == 0, "xdotool " + string.Join(' ', args) + " failed: " + output);
    }

    private static (int Code, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                Assert.Fail("xdotool is not installed (apt-get install xdotool).");
            Skip.If(true, "xdotool is not installed (apt-get install xdotool).");
            throw;
        }
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(20_000))
        {
            process.Kill();
            return (-1, "timed out");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }
}
