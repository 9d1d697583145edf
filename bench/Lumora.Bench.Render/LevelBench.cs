using System.Diagnostics;
using System.Globalization;
using Lumora.Desktop;
using Lumora.Engine.Diagnostics;

namespace Lumora.Bench.Render;

/// <summary>
/// The game's first level as a player starts it, each run in a fresh process: time from process
/// start to the first frame and to a playable level (the "All modules initialized" line, the
/// loading bar's hold included), the longest frame while loading (a frozen window), resident
/// memory once playable (with the part that is mapped files, which the game does not choose, and
/// the managed heap's committed memory) and again after idling, and processor time per second of
/// wall time while the level idles untouched at the game's own frame rate. The first run starts on an empty data folder (nothing
/// cached yet); the counted runs share a second folder that one uncounted run filled, as a
/// player's later starts do.
/// </summary>
internal static class LevelBench
{
    public const string ChildFlag = "--level-run";
    private const string Ready = "All modules initialized";
    private const double IdleSeconds = 5;
    private const double GiveUpSeconds = 60;

    public static int Run(int runs)
    {
        var root = Path.Combine(Path.GetTempPath(), "lumora-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cold = RunChild(Path.Combine(root, "cold"));
            if (cold is null) return 1;
            Console.WriteLine("first level, empty data folder: " + Describe(cold));
            var warm = Path.Combine(root, "warm");
            if (RunChild(warm) is null) return 1;
            var results = new List<double[]>();
            for (var i = 0; i < runs; i++)
            {
                var r = RunChild(warm);
                if (r is null) return 1;
                results.Add(r);
            }
            var medians = new double[results[0].Length];
            for (var k = 0; k < medians.Length; k++) medians[k] = Median(results.Select(r => r[k]));
            Console.WriteLine($"first level, median of {runs} fresh processes: " + Describe(medians));
            Console.WriteLine("    start to playable, runs: " + string.Join(", ", results.Select(r => r[1].ToString("F0", CultureInfo.InvariantCulture))) + " ms (target <= 2000)");
            Console.WriteLine("    idle cores, runs: " + string.Join(", ", results.Select(r => r[4].ToString("F2", CultureInfo.InvariantCulture))) + " (target <= 0.35)");
            Console.WriteLine("    resident MB once playable, runs: " + string.Join(", ", results.Select(r => r[3].ToString("F0", CultureInfo.InvariantCulture))) + " (target <= 150)");
            Console.WriteLine("    resident MB after idling, runs: " + string.Join(", ", results.Select(r => r[5].ToString("F0", CultureInfo.InvariantCulture))) + " (target <= 150)");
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
        $"start to first frame {r[0]:F0} ms, to playable {r[1]:F0} ms, longest loading frame {r[2]:F0} ms, resident {r[3]:F0} MB once playable and {r[5]:F0} MB after idling, idle {r[4]:F2} cores; " +
        $"of the resident set once playable, {r[7]:F0} MB mapped files (libraries and code; -1: not known here) and {r[6]:F0} MB the managed heap's committed memory");

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static double[]? RunChild(string dataFolder)
    {
        var start = Program.SelfStart(ChildFlag, dataFolder);
        start.RedirectStandardOutput = true;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var last = output.TrimEnd().Split('\n')[^1].Split(' ');
        var values = new double[8];
        var ok = p.ExitCode == 0 && last.Length == values.Length;
        for (var i = 0; ok && i < values.Length; i++) ok = double.TryParse(last[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]);
        if (ok) return values;
        Console.Error.WriteLine("The level run failed: " + output);
        return null;
    }

    /// <summary>In this fresh process: start the game on <paramref name="dataFolder"/>, play to the level and idle in it; print the eight figures on one line.</summary>
    public static int RunHere(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var watch = new ReadyWatch();
        using var sink = Log.AddSink(watch);
        var window = GameWindow.Open(new DesktopOptions { DataDirectory = dataFolder }, out var error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        using (window)
        {
            SceneSetup.Load(window);
            var longest = 0.0;
            while (!watch.IsReady)
            {
                var frame = Stopwatch.GetTimestamp();
                window.Step();
                longest = Math.Max(longest, Stopwatch.GetElapsedTime(frame).TotalMilliseconds);
                if (SinceStart().TotalSeconds > GiveUpSeconds)
                {
                    Console.Error.WriteLine("The level did not become playable within " + GiveUpSeconds + " s.");
                    return 1;
                }
            }
            var playable = SinceStart().TotalMilliseconds;
            using var self = Process.GetCurrentProcess();
            self.Refresh();
            var resident = self.WorkingSet64 / (1024.0 * 1024.0);
            var managed = GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0);
            var mapped = MappedFilesResident();

            // A few frames to let the level settle, then the idle measurement proper.
            for (var i = 0; i < 30; i++) window.Step();
            self.Refresh();
            var cpu = self.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            while (wall.Elapsed.TotalSeconds < IdleSeconds) window.Step();
            self.Refresh();
            var cores = (self.TotalProcessorTime - cpu).TotalSeconds / wall.Elapsed.TotalSeconds;
            var settled = self.WorkingSet64 / (1024.0 * 1024.0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{window.TimeToFirstFrame.TotalMilliseconds:F1} {playable:F1} {longest:F1} {resident:F1} {cores:F3} {settled:F1} {managed:F1} {mapped:F1}"));
        }
        return 0;
    }

    /// <summary>
    /// Resident megabytes of mapped files (the runtime, the OpenGL driver and every other library),
    /// which the game does not choose; -1 where the kernel does not say (not Linux).
    /// </summary>
    private static double MappedFilesResident()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("RssFile:", StringComparison.Ordinal)) continue;
                var kilobytes = line["RssFile:".Length..].Trim().Split(' ')[0];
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
