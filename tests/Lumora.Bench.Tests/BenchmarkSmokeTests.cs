/*
 * Runs the benchmark's entry point in-process with "--smoke" and checks the exit code and the
 * figure labels in the captured console text, not the measured values.
 */
namespace Lumora.Bench.Tests;

/// <summary>The benchmark is run by hand; this only keeps it from rotting.</summary>
public class BenchmarkSmokeTests
{
    [Fact]
    public void SmokeRunPrintsEveryFigure()
    {
        var output = new StringWriter();
        var original = Console.Out;
        Console.SetOut(output);
        int code;
        try
        {
            code = Program.Main(new[] { "--smoke" });
        }
        finally
        {
            // Console.Out is shared by the whole process, so it is restored even when Main throws;
            // otherwise later output would land in this writer.
            Console.SetOut(original);
        }

        Assert.Equal(0, code);
        var text = output.ToString();
        foreach (var figure in new[] { "frame cost, mean", "bytes allocated per steady frame", "copy of a 50-object template", "load of a 200-object document", "overlap point query", "house 1 frame cost, mean", "house 1 bytes allocated per steady frame", "house 1 route query", "99 characters, frame cost, mean", "99 characters, bytes per steady frame" })
            Assert.Contains(figure, text);
    }
}
