using System.Diagnostics;
using System.Globalization;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;

namespace Lumora.Bench;

/// <summary>
/// The headless engine benchmark. Prints the figures the engine is held to: frame cost of the
/// loop, bytes allocated per steady frame, template copy, document load and overlap query cost,
/// route queries, a frame of house 1 with its whole cast wandering and with the cast repeated to 99
/// characters, and painting the sprite recipes.
/// `--smoke` runs a few iterations only (CI checks that it still runs, not the figures).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var smoke = args.Contains("--smoke");
        var report = new List<(string Name, string Value, string Target)>();
        EngineBench.Run(smoke, report);
        ContentBench.Run(smoke, report);
        NavigationBench.Run(smoke, report);
        HouseBench.Run(smoke, report);
        SpriteBench.Run(smoke, report);
        Console.WriteLine(smoke ? "Lumora headless benchmark (smoke run, figures not meaningful)" : "Lumora headless benchmark");
        foreach (var (name, value, target) in report)
            Console.WriteLine($"  {name,-46} {value,14}   target {target}");
        return 0;
    }

    internal static HeadlessHost NewHost() => new(new ApplicationOptions { Settings = new MemoryStoredSettings() });

    internal static double Percentile(List<double> samples, double p)
    {
        var sorted = samples.OrderBy(x => x).ToArray();
        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    internal static double Micros(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;
}
