/*
 * Exercises the static PellinLogger calls, which append lines to the text of a single console
 * component and pass plain lines on to the engine log. The test class registers itself as a log
 * sink, so engine messages land in engineLog, while the headless host supplies the scene in which
 * consoles are made. Console builds such a component with its text, and Write picks the static
 * call by name.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.UI;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Tests.Core.Diagnostics;

public sealed class PellinLoggerTests : IDisposable, ILogSink
{
    private readonly HeadlessHost host = new();
    private readonly List<string> engineLog = new();
    private readonly IDisposable sink;

    public PellinLoggerTests() => sink = Log.AddSink(this);

    void ILogSink.Write(LogLevel level, string message)
    {
        // The list is not thread-safe, so messages logged from several threads are added one at a
        // time.
        lock (engineLog) engineLog.Add(message);
    }

    public void Dispose()
    {
        sink.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Links the text to the logger by hand. When another console is already alive the new object
    /// is destroyed, yet both references are still returned for the checks.
    /// </summary>
    private (PellinLogger Logger, Text Console) Console(string name = "Console")
    {
        var o = host.Scene.CreateObject(name);
        var text = o.AddComponent<Text>();
        var logger = o.AddComponent<PellinLogger>();
        logger.console = text;
        return (logger, text);
    }

    [Theory]
    [InlineData("Log", "x", "x\n", true)]
    [InlineData("LogWarning", "x", "!!!!!x\n", false)]
    [InlineData("LogError", "x", "?????x\n", false)]
    public void EachKindOfLineIsAppendedWithItsMarkAndOnlyPlainLinesReachTheEngineLog(string kind, string line, string shown, bool logged)
    {
        var (_, console) = Console();
        Write(kind, line);
        Assert.Equal(shown, console.Value);
        // Looks for a message equal to the line, so one that carries a mark would not count.
        Assert.Equal(logged, engineLog.Contains(line));
    }

    [Theory]
    [InlineData("Log")]
    [InlineData("LogWarning")]
    [InlineData("LogError")]
    public void ASwitchedOffConsoleAppendsAndLogsNothingButCanStillBeCleared(string kind)
    {
        var (logger, console) = Console();
        PellinLogger.Log("before");
        logger.disable = true;
        Write(kind, "after");
        Assert.Equal("before\n", console.Value);
        Assert.DoesNotContain("after", engineLog);

        // Clearing does not heed the disable flag, so the line written before the switch goes too.
        PellinLogger.Clear();
        Assert.Equal(string.Empty, console.Value);
    }

    [Fact]
    public void WithoutAConsoleNothingHappensAndWithoutItsTextOnlyTheEngineLogHearsIt()
    {
        // No console component exists yet, so the line is dropped before it can reach the engine
        // log.
        PellinLogger.Log("nobody");
        PellinLogger.Clear();
        Assert.DoesNotContain("nobody", engineLog);

        // This logger has no text to append to. The plain line still goes to the engine log, and
        // the error call only has to return without throwing.
        host.Scene.CreateObject("Bare").AddComponent<PellinLogger>();
        PellinLogger.Log("bare");
        PellinLogger.LogError("bare error");
        Assert.Contains("bare", engineLog);
    }

    [Fact]
    public void ASecondConsoleRemovesItsOwnObjectAndTheFirstStaysTheOne()
    {
        var (first, firstText) = Console("First");
        // The first console holds the single instance, so the second's object is already destroyed
        // when the helper returns.
        var (second, secondText) = Console("Second");

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, PellinLogger.Instance);
        PellinLogger.Log("line");
        Assert.Equal("line\n", firstText.Value);
        Assert.Equal(string.Empty, secondText.Value);

        // Destroying the holder clears the static instance at once, with no frame step in between.
        host.Scene.DestroyImmediate(first.SceneObject);
        Assert.Null(PellinLogger.Instance);
    }

    private static void Write(string kind, string line)
    {
        switch (kind)
        {
            case "Log": PellinLogger.Log(line); break;
            case "LogWarning": PellinLogger.LogWarning(line); break;
            default: PellinLogger.LogError(line); break;
        }
    }
}
