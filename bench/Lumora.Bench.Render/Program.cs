using System.Diagnostics;
using System.Globalization;
using Lumora.Desktop;
using Lumora.Desktop.Demo;

namespace Lumora.Bench.Render;

/// <summary>
/// The window benchmark: the game's first level started in fresh processes (start-up, memory and
/// idle cost, see <see cref="LevelBench"/>); then time from process start to the first drawn frame
/// (the demo scene, in a fresh process), then frames per second, 99th-percentile frame time and
/// bytes allocated per frame with 500 sprites, uncapped at 1280 × 720, without and with 150 UI
/// elements; then the game's own scene in its first level with the HUD, and with a panel open over it
/// (see <see cref="HudBench"/>). Needs a display; without DISPLAY it runs itself again under xvfb-run
/// (software OpenGL).
/// Run: dotnet run -c Release --project bench/Lumora.Bench.Render [-- --frames N] [-- --level] (the level alone) [-- --runs N] (fresh processes for the level figures, 5 by default) [-- --frame-log] (each level run writes its longest loading frames with the log lines written in them) [-- --hud] (the HUD alone)
/// </summary>
public static class Program
{
    private const int Sprites = 500;
    private const int UiElements = 150;
    private const int WarmUpFrames = 600;
    private const int LevelRuns = 5;

    public static int Main(string[] args)
    {
        if (args.Contains("--startup")) return MeasureStartupHere();
        LevelBench.ShowFrames = args.Contains(LevelBench.FramesFlag);
        var levelRun = Array.IndexOf(args, LevelBench.ChildFlag);
        if (levelRun >= 0 && levelRun + 1 < args.Length) return LevelBench.RunHere(args[levelRun + 1]);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return RunUnderXvfb(args);
        var frames = 600;
        var at = Array.IndexOf(args, "--frames");
        if (at >= 0 && at + 1 < args.Length) frames = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
        if (args.Contains("--hud")) return HudBench.Run(frames);
        var runs = LevelRuns;
        var runsAt = Array.IndexOf(args, "--runs");
        if (runsAt >= 0 && runsAt + 1 < args.Length) runs = Math.Max(1, int.Parse(args[runsAt + 1], CultureInfo.InvariantCulture));
        var level = LevelBench.Run(runs);
        if (level != 0 || args.Contains("--level")) return level;

        var startups = new List<double>();
        for (var i = 0; i < 3; i++)
        {
            var ms = MeasureStartupInChild();
            if (ms < 0) return 1;
            startups.Add(ms);
        }
        startups.Sort();
        Console.WriteLine($"start to first frame: {startups[1]:F0} ms (median of 3 fresh processes; runs {string.Join(", ", startups.Select(s => s.ToString("F0", CultureInfo.InvariantCulture)))} ms; target <= 1500)");

        var window = GameWindow.Open(new DesktopOptions(), out var error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        using (window)
        {
            BenchScene.Build(window.App, window.Sprites, Sprites);
            window.App.TargetFrameRate = -1;
            Measure(window, frames, $"{Sprites} sprites");
            BenchScene.BuildUi(window.App, UiElements);
            Measure(window, frames, $"{Sprites} sprites + {UiElements} UI elements ({UiElements / 5} of them text)");
        }
        return HudBench.Run(frames);
    }

    internal static void Measure(GameWindow window, int frames, string what)
    {
        for (var i = 0; i < WarmUpFrames; i++) window.Step();
        var times = new double[frames];
        var runs = new double[frames];
        var presents = new double[frames];
        var total = new Stopwatch();
        var gcBefore = GC.CollectionCount(0);
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        total.Start();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            window.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            runs[i] = window.LastRunTime.TotalMilliseconds;
            presents[i] = window.LastPresentTime.TotalMilliseconds;
        }
        total.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var collections = GC.CollectionCount(0) - gcBefore;
        Array.Sort(times);
        Array.Sort(runs);
        Array.Sort(presents);
        var p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        var fps = frames / total.Elapsed.TotalSeconds;
        Console.WriteLine($"{what}: {fps:F0} frames/s, p99 frame {p99:F2} ms, median {times[frames / 2]:F2} ms, " +
            $"{(double)bytes / frames:F1} bytes allocated per frame ({bytes} bytes and {collections} gen-0 collections in {frames} frames; drawn {window.World.DrawnCount}, culled {window.World.CulledCount})");
        Console.WriteLine($"    of which the engine's frame (updates, sorting, draw lists) {runs[frames / 2]:F2} ms median, p99 {runs[(int)(frames * 0.99)]:F2} ms; " +
            $"replay and present (OpenGL) {presents[frames / 2]:F2} ms median");
    }

    /// <summary>In a fresh process: open the window on the demo scene, draw one frame, print the time since the process started.</summary>
    private static int MeasureStartupHere()
    {
        var window = GameWindow.Open(new DesktopOptions(), out var error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        using (window)
        {
            DemoScene.Build(window.App, window.Sprites);
            window.Step();
            Console.WriteLine(window.TimeToFirstFrame.TotalMilliseconds.ToString("F1", CultureInfo.InvariantCulture));
        }
        return 0;
    }

    private static double MeasureStartupInChild()
    {
        var start = SelfStart("--startup");
        start.RedirectStandardOutput = true;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 || !double.TryParse(output.Trim().Split('\n')[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
        {
            Console.Error.WriteLine("The start-up run failed: " + output);
            return -1;
        }
        return ms;
    }

    private static int RunUnderXvfb(string[] args)
    {
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            Console.Error.WriteLine("No DISPLAY and no xvfb-run (apt-get install xvfb xauth).");
            return 2;
        }
        var self = SelfStart(args);
        var start = new ProcessStartInfo("/usr/bin/xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24 -nolisten tcp", self.FileName }) start.ArgumentList.Add(a);
        foreach (var a in self.ArgumentList) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>This program again, whether it runs from its own executable or through "dotnet".</summary>
    internal static ProcessStartInfo SelfStart(params string[] args)
    {
        var processPath = Environment.ProcessPath!;
        var start = new ProcessStartInfo(processPath) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(processPath) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }
}
