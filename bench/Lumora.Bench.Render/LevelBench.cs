using System.Diagnostics;
using System.Globalization;
using Lumora.Desktop;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;

namespace Lumora.Bench.Render;

/// <summary>
/// The game's first level as a new player starts it, each run in a fresh process on a fresh save:
/// time from process start to the first frame and to a playable level (the "All modules
/// initialized" line, the loading bar's hold included), the longest frame while loading (a frozen
/// window), resident memory once playable (with the part that is mapped files, which the game does
/// not choose, the anonymous part, and the managed heap's committed memory) and again after idling,
/// and processor time per second of wall time while the intro's cutscene waits for the player's
/// tap and while the level idles untouched at the game's own frame rate, with the bytes allocated
/// per frame there. Between the two the player's road is walked through the pointer (see
/// <see cref="PlayerRoad"/>). The first run starts on an empty data folder (nothing cached yet);
/// each counted run starts with the caches one uncounted run filled (painted sprites, rendered
/// music), as a player's later starts do, but with a save of its own, so each sees the intro.
/// </summary>
internal static class LevelBench
{
    public const string ChildFlag = "--level-run";
    public const string FramesFlag = "--frame-log";
    private const string Ready = "All modules initialized";
    private const double IdleSeconds = 5;
    private const double GiveUpSeconds = 60;
    private const int GiveUpFrames = 30 * 120;

    /// <summary>Whether each run writes its longest loading frames, with the log lines written in them, to the error output.</summary>
    public static bool ShowFrames { get; set; }

    public static int Run(int runs)
    {
        var root = Path.Combine(Path.GetTempPath(), "lumora-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cold = RunChild(Path.Combine(root, "cold"));
            if (cold is null) return 1;
            Console.WriteLine("first level, empty data folder: " + Describe(cold));
            var filled = Path.Combine(root, "filled");
            if (RunChild(filled) is null) return 1;
            var results = new List<double[]>();
            for (var i = 0; i < runs; i++)
            {
                var warm = Path.Combine(root, "warm" + i.ToString(CultureInfo.InvariantCulture));
                foreach (var cache in new[] { ContentServices.SpriteCacheFolderName, ContentServices.SoundCacheFolderName })
                    CopyFolder(Path.Combine(filled, cache), Path.Combine(warm, cache));
                var r = RunChild(warm);
                if (r is null) return 1;
                results.Add(r);
            }
            var medians = new double[results[0].Length];
            for (var k = 0; k < medians.Length; k++) medians[k] = Median(results.Select(r => r[k]));
            Console.WriteLine($"first level, median of {runs} fresh processes: " + Describe(medians));
            Console.WriteLine("    start to playable, runs: " + string.Join(", ", results.Select(r => r[1].ToString("F0", CultureInfo.InvariantCulture))) + " ms (target <= 2200; on an empty data folder <= 2600)");
            Console.WriteLine("    longest loading frame, runs: " + string.Join(", ", results.Select(r => r[2].ToString("F0", CultureInfo.InvariantCulture))) + " ms (target <= 200)");
            Console.WriteLine("    idle cores in the level, runs: " + string.Join(", ", results.Select(r => r[4].ToString("F2", CultureInfo.InvariantCulture))) + " (target <= 0.35)");
            Console.WriteLine("    idle cores at the intro, runs: " + string.Join(", ", results.Select(r => r[8].ToString("F2", CultureInfo.InvariantCulture))) + " (target <= 0.35)");
            Console.WriteLine("    resident MB once playable, runs: " + string.Join(", ", results.Select(r => r[3].ToString("F0", CultureInfo.InvariantCulture))) + " (target <= 260)");
            Console.WriteLine("    of it anonymous MB, runs: " + string.Join(", ", results.Select(r => r[9].ToString("F0", CultureInfo.InvariantCulture))) + " (target <= 120)");
            Console.WriteLine("    resident MB after idling, runs: " + string.Join(", ", results.Select(r => r[5].ToString("F0", CultureInfo.InvariantCulture))) + " (target <= 260)");
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
                // A folder left in the temporary directory is no reason to fail the benchmark.
            }
        }
    }

    private static string Describe(double[] r) => string.Create(CultureInfo.InvariantCulture,
        $"start to first frame {r[0]:F0} ms, to playable {r[1]:F0} ms, longest loading frame {r[2]:F0} ms, resident {r[3]:F0} MB once playable and {r[5]:F0} MB after idling, " +
        $"idle {r[8]:F2} cores at the intro and {r[4]:F2} in the level ({r[10]:F1} bytes allocated per frame there); " +
        $"of the resident set once playable, {r[7]:F0} MB mapped files (libraries and code), {r[9]:F0} MB anonymous (-1: not known here) and {r[6]:F0} MB the managed heap's committed memory");

    private static void CopyFolder(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static double[]? RunChild(string dataFolder)
    {
        var start = ShowFrames ? Program.SelfStart(ChildFlag, dataFolder, FramesFlag) : Program.SelfStart(ChildFlag, dataFolder);
        start.RedirectStandardOutput = true;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var last = output.TrimEnd().Split('\n')[^1].Split(' ');
        var values = new double[11];
        var ok = p.ExitCode == 0 && last.Length == values.Length;
        for (var i = 0; ok && i < values.Length; i++) ok = double.TryParse(last[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]);
        if (ok) return values;
        Console.Error.WriteLine("The level run failed: " + output);
        return null;
    }

    /// <summary>In this fresh process: start the game on <paramref name="dataFolder"/>, idle at the intro, walk to the level and idle in it; print the eleven figures on one line.</summary>
    public static int RunHere(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var watch = new ReadyWatch();
        using var sink = Log.AddSink(watch);
        var window = GameWindow.OpenOnStartScene(new DesktopOptions { DataDirectory = dataFolder }, out var error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        using (window)
        {
            var road = new PlayerRoad(window);
            var frameLog = ShowFrames ? new FrameLog() : null;
            using var frameSink = frameLog is null ? null : Log.AddSink(frameLog);
            var longest = 0.0;
            while (!watch.IsReady)
            {
                var frame = Stopwatch.GetTimestamp();
                window.Step();
                var took = Stopwatch.GetElapsedTime(frame).TotalMilliseconds;
                longest = Math.Max(longest, took);
                frameLog?.EndFrame(took);
                if (SinceStart().TotalSeconds > GiveUpSeconds)
                {
                    Console.Error.WriteLine("The level did not become playable within " + GiveUpSeconds + " s.");
                    return 1;
                }
            }
            var playable = SinceStart().TotalMilliseconds;
            frameLog?.Report(Console.Error, 8);
            using var self = Process.GetCurrentProcess();
            self.Refresh();
            var resident = self.WorkingSet64 / (1024.0 * 1024.0);
            var managed = GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0);
            var mapped = ResidentOf("RssFile:");
            var anonymous = ResidentOf("RssAnon:");

            // A few frames to let the intro settle, then the player waits before the first tap.
            for (var i = 0; i < 30; i++) window.Step();
            var intro = road.AtIntro ? Idle(window, self, out _) : -1;
            if (!road.WalkToPlay(GiveUpFrames))
            {
                Console.Error.WriteLine("The first level never started on the player's road.");
                return 1;
            }

            for (var i = 0; i < 30; i++) window.Step();
            var cores = Idle(window, self, out var bytesPerFrame);
            self.Refresh();
            var settled = self.WorkingSet64 / (1024.0 * 1024.0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{window.TimeToFirstFrame.TotalMilliseconds:F1} {playable:F1} {longest:F1} {resident:F1} {cores:F3} {settled:F1} {managed:F1} {mapped:F1} {intro:F3} {anonymous:F1} {bytesPerFrame:F1}"));
        }
        return 0;
    }

    /// <summary>Processor time per second of wall time while the game runs untouched for a while, and the bytes the main thread allocated per frame meanwhile.</summary>
    private static double Idle(GameWindow window, Process self, out double bytesPerFrame)
    {
        self.Refresh();
        var cpu = self.TotalProcessorTime;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var frames = 0;
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < IdleSeconds)
        {
            window.Step();
            frames++;
        }
        bytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / frames;
        self.Refresh();
        return (self.TotalProcessorTime - cpu).TotalSeconds / wall.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Resident megabytes of one kind the kernel counts for this process ("RssFile:", mapped files:
    /// the runtime, the OpenGL driver and every other library, which the game does not choose;
    /// "RssAnon:", the memory the process made itself); -1 where the kernel does not say (not Linux).
    /// </summary>
    private static double ResidentOf(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
                var kilobytes = line[field.Length..].Trim().Split(' ')[0];
                return double.Parse(kilobytes, CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return -1;
    }

    private static TimeSpan SinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }

    /// <summary>Notes the log line that says the level is playable.</summary>
    private sealed class ReadyWatch : ILogSink
    {
        private volatile bool ready;

        public bool IsReady => ready;

        public void Write(LogLevel level, string message)
        {
            if (message == Ready) ready = true;
        }
    }
}
