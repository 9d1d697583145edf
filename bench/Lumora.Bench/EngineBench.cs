/*
 * Builds one headless scene of 500 moving objects and runs every measurement on that same host,
 * one after another. Run warms the scene up, times single frames, counts allocated bytes over a
 * separate batch of frames, then hands the host to OverlapQueries and finally times template
 * copies. Timings are collected in microseconds, mostly reported in milliseconds, and added as
 * name, value and target rows to the caller's list. Targets are only text for display; nothing
 * here compares a value with them.
 */
using System.Diagnostics;
using System.Globalization;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Bench;

/// <summary>Frame loop, allocation and template copy figures over a scene sized like a busy level.</summary>
internal static class EngineBench
{
    /// <summary>
    /// Each object gets four components, which makes the 2000 in the report's target column. That
    /// figure and the "all 500 moved" label are literals, so change them together with this
    /// constant.
    /// </summary>
    public const int ObjectsWithColliders = 500;

    public static void Run(bool smoke, List<(string, string, string)> report)
    {
        using var host = Program.NewHost();
        BuildScene(host);
        var warmup = smoke ? 30 : 600;
        var measured = smoke ? 60 : 3000;
        host.Step(warmup);

        var samples = new List<double>(measured);
        for (var i = 0; i < measured; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add(Program.Micros(Stopwatch.GetTimestamp() - t0));
        }
        report.Add(("components (active)", Count(host).ToString(CultureInfo.InvariantCulture), "2000"));
        report.Add(("frame cost, mean (ms)", F(samples.Average() / 1000), "<= 1"));
        report.Add(("frame cost, p99 (ms)", F(Program.Percentile(samples, 0.99) / 1000), "<= 1"));

        var frames = smoke ? 50 : 1000;
        // Counted in a batch of its own, without timestamps or samples. The counter covers only
        // the current thread, so allocations on other threads do not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        // The cast keeps fractions: a single 24-byte allocation in 1000 frames reports 0.024
        // instead of rounding down to 0.
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        report.Add(("bytes allocated per steady frame", F(perFrame), "0"));

        OverlapQueries(host, smoke, report);

        var template = BuildTemplate(50);
        // Unmeasured copies first, so one-time costs of the copying path stay out of the samples.
        for (var i = 0; i < 20; i++) host.Scene.DestroyImmediate(host.Scene.Instantiate(template));
        var copies = smoke ? 20 : 2000;
        var copySamples = new List<double>(copies);
        for (var i = 0; i < copies; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var copy = host.Scene.Instantiate(template);
            copySamples.Add(Program.Micros(Stopwatch.GetTimestamp() - t0));
            // Destroying the copy and stepping happen after the sample is taken, and keep copies
            // from piling up in the scene and slowing later rounds.
            host.Scene.DestroyImmediate(copy);
            host.Step();
        }
        report.Add(("copy of a 50-object template, mean (ms)", F(copySamples.Average() / 1000), "<= 0.5"));
        report.Add(("copy of a 50-object template, p99 (ms)", F(Program.Percentile(copySamples, 0.99) / 1000), ""));
        if (Environment.GetEnvironmentVariable("LUMORA_BENCH_PROBE") == "1")
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < copies; i++) TemplateCopier.Copy(new[] { template });
            // Total microseconds divided by the copies, then by 1000, gives milliseconds per copy;
            // the small array made for each call is included.
            report.Add(("probe: structure+fields only (ms)", F(Program.Micros(Stopwatch.GetTimestamp() - t0) / copies / 1000), ""));
        }
    }

    private static void OverlapQueries(HeadlessHost host, bool smoke, List<(string, string, string)> report)
    {
        var physics = host.Scene.Physics;
        var hits = new List<Lumora.Engine.Physics.Collider2D>(16);
        var random = new Random(7);
        // The length must stay a power of two, because the loops wrap their index with & 1023:
        // query 1024 uses point 0 again.
        var points = new System.Numerics.Vector2[1024];
        // The fixed seed repeats the same points on each run. They span about -30 to 30 by -6 to
        // 6, slightly more than the grid BuildScene lays out, so some queries fall outside it.
        for (var i = 0; i < points.Length; i++) points[i] = new((float)(random.NextDouble() * 60 - 30), (float)(random.NextDouble() * 12 - 6));
        var queries = smoke ? 1000 : 200_000;
        host.Step();
        // Takes the update that follows a step out of the timed loops below, which run without
        // stepping and so query an unchanged world.
        physics.OverlapPoint(points[0], hits);
        var t0 = Stopwatch.GetTimestamp();
        var found = 0;
        for (var i = 0; i < queries; i++) found += physics.OverlapPoint(points[i & 1023], hits);
        var pointMicros = Program.Micros(Stopwatch.GetTimestamp() - t0) / queries;
        t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < queries; i++) found += physics.OverlapCircle(points[i & 1023], 0.75f, hits);
        var circleMicros = Program.Micros(Stopwatch.GetTimestamp() - t0) / queries;
        report.Add(("overlap point query, mean (us)", F(pointMicros), "<= 2"));
        report.Add(("overlap circle query, mean (us)", F(circleMicros), "<= 2"));

        // The first query after every collider moved pays for bringing the world up to date.
        var frames = smoke ? 10 : 500;
        var samples = new List<double>(frames);
        for (var f = 0; f < frames; f++)
        {
            // Every Drifter moves its object during the step, so the one timed query after it
            // meets moved colliders each time.
            host.Step();
            t0 = Stopwatch.GetTimestamp();
            found += physics.OverlapPoint(points[f & 1023], hits);
            samples.Add(Program.Micros(Stopwatch.GetTimestamp() - t0));
        }
        report.Add(("first query after all 500 moved, mean (us)", F(samples.Average()), ""));
        // Using the sum of all results keeps the queries from being optimised away as unused.
        GC.KeepAlive(found);
    }

    private static void BuildScene(HeadlessHost host)
    {
        var scene = host.Scene;
        SceneObject? previous = null;
        for (var i = 0; i < ObjectsWithColliders; i++)
        {
            var o = scene.CreateObject("Object" + i.ToString(CultureInfo.InvariantCulture));
            // Fills a grid of 50 columns and 10 rows: object 123 stands at x = 123 % 50 - 25 = -2
            // and y = 123 / 50 - 5 = -3, by integer division.
            o.Transform.LocalPosition = new System.Numerics.Vector3(i % 50 - 25, i / 50 - 5, 0);
            var d = o.AddComponent<Drifter>();
            d.speed = 0.05f + i % 7 * 0.01f;
            // Each object follows the one made before it; the first has a null target, which
            // LateFollower skips.
            o.AddComponent<LateFollower>().target = previous;
            if (i % 5 == 0) o.AddComponent<Pulser>();
            else o.AddComponent<Marker>().value = i;
            BenchHooks.AddCollider(o, i);
            previous = o;
        }
    }

    private static SceneObject BuildTemplate(int objects)
    {
        var root = new SceneObject("Template");
        var parent = root;
        for (var i = 1; i < objects; i++)
        {
            var o = new SceneObject("Part" + i.ToString(CultureInfo.InvariantCulture));
            // Every fifth part starts a new chain under the root and the others hang below the
            // previous part, so 5 to 9 form one chain, five deep.
            o.SetParent(i % 5 == 0 ? root : parent);
            o.AddComponent<Drifter>().partner = root.GetComponent<Drifter>();
            var m = o.AddComponent<Marker>();
            m.values.Add(i);
            parent = o;
        }
        root.AddComponent<Drifter>();
        return root;
    }

    /// <summary>
    /// Looks at root objects only, which suffices because BuildScene gives its objects no parent;
    /// components on children would be missed.
    /// </summary>
    private static int Count(HeadlessHost host)
    {
        var n = 0;
        foreach (var r in host.Scene.Roots) n += r.Components.Count;
        return n;
    }

    internal static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}
