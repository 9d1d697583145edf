/*
 * Times how long a ContentDatabase takes to load one generated prefab document. Run writes the
 * text from BuildDocument into a temporary folder of its own, loads it five times unmeasured, then
 * times each further load separately. Mean and p99 go into the shared report in milliseconds, and
 * the folder is deleted even when a load throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lumora.Engine.Content;
using Lumora.Engine.Scenes;

namespace Lumora.Bench;

/// <summary>The cost of reading a 200-object document into a template (warm: the game loads many).</summary>
internal static class ContentBench
{
    public static void Run(bool smoke, List<(string, string, string)> report)
    {
        var folder = Path.Combine(Path.GetTempPath(), "lumora-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "Big.prefab.json"), BuildDocument(200));
            var database = new ContentDatabase(folder);
            for (var i = 0; i < 5; i++)
            {
                database.BeginSceneLoad();
                database.Load<SceneObject>("Big.prefab");
            }
            var runs = smoke ? 5 : 100;
            var samples = new List<double>(runs);
            for (var i = 0; i < runs; i++)
            {
                // Called before the timestamp is taken, so its cost stays out of the sample.
                database.BeginSceneLoad();
                var t0 = Stopwatch.GetTimestamp();
                database.Load<SceneObject>("Big.prefab");
                samples.Add(Program.Micros(Stopwatch.GetTimestamp() - t0));
            }
            report.Add(("load of a 200-object document, mean (ms)", EngineBench.F(samples.Average() / 1000), "(no target)"));
            // A smoke run has 5 samples, so p99 is simply the slowest; with 100 samples it is the
            // second slowest.
            report.Add(("load of a 200-object document, p99 (ms)", EngineBench.F(Program.Percentile(samples, 0.99) / 1000), ""));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The count includes the root, so 200 gives one root with 199 direct children.
    /// </summary>
    private static string BuildDocument(int objects)
    {
        var sb = new StringBuilder();
        sb.Append("{ \"objects\": [ { \"name\": \"Root\", \"components\": [ { \"type\": \"Drifter\", \"fields\": { \"speed\": 0.5 } } ], \"children\": [");
        for (var i = 1; i < objects; i++)
        {
            if (i > 1) sb.Append(',');
            // Part 25, for example, gets position [5, 1] and speed 0.7 (25 % 9 = 7). The invariant
            // culture keeps the decimal point, which JSON requires.
            sb.Append(CultureInfo.InvariantCulture, $$"""
                { "name": "Part{{i}}", "transform": { "position": [{{i % 20}}, {{i / 20}}] },
                  "components": [
                    { "type": "Drifter", "fields": { "speed": {{(i % 9) * 0.1:0.0}}, "partner": { "ref": "Root", "component": "Drifter" } } },
                    { "type": "Marker", "fields": { "value": {{i}}, "values": [1, 2, 3] } } ] }
                """);
        }
        sb.Append("] } ] }");
        return sb.ToString();
    }
}
