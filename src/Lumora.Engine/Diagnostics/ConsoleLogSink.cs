namespace Lumora.Engine.Diagnostics;

/// <summary>
/// Writes each log line to the console as the level and the message exactly as given
/// ("WARNING [Assembler] ..."): log lines to standard output, warnings and errors to standard
/// error. Thread-safe.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? output;
    private readonly TextWriter? error;

    /// <summary>Writes to the process's console (whatever <see cref="Console.Out"/> and <see cref="Console.Error"/> are at the time).</summary>
    public ConsoleLogSink()
    {
    }

    /// <summary>Writes log lines to <paramref name="output"/> and warnings and errors to <paramref name="error"/>.</summary>
    public ConsoleLogSink(TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        this.output = TextWriter.Synchronized(output);
        this.error = ReferenceEquals(output, error) ? this.output : TextWriter.Synchronized(error);
    }

    public void Write(LogLevel level, string message)
    {
        var writer = level == LogLevel.Log ? output ?? Console.Out : error ?? Console.Error;
        // One call per line, so lines from several threads never interleave.
        writer.WriteLine(LogLevelText.Of(level) + " " + message);
    }
}
