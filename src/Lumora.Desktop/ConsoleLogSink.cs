using Lumora.Engine.Diagnostics;

namespace Lumora.Desktop;

/// <summary>Writes the engine's warnings and errors (and, in development builds, every line) to standard error.</summary>
internal sealed class ConsoleLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly bool everything;

    public ConsoleLogSink(bool everything)
    {
        this.everything = everything;
    }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Log && !everything) return;
        lock (gate) Console.Error.WriteLine(level == LogLevel.Log ? message : level + ": " + message);
    }
}
