namespace Lumora.Engine.Diagnostics;

/// <summary>
/// The engine's one log. The game's direct log lines (with their bracketed prefixes such as
/// "[Assembler] ") are written here at the levels log, warning and error. Lines go to every
/// attached sink and to the <see cref="LogCapture"/> of the current async flow, if any. A line
/// longer than <see cref="LogText.MaxLineCharacters"/> is clipped (<see cref="LogText.Clip"/>).
/// Thread-safe.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static ILogSink[] sinks = Array.Empty<ILogSink>();
    private static readonly AsyncLocal<LogCapture?> capture = new();

    internal static LogCapture? CurrentCapture
    {
        get => capture.Value;
        set => capture.Value = value;
    }

    /// <summary>Attaches a sink; the returned handle detaches it again.</summary>
    public static IDisposable AddSink(ILogSink sink)
    {
        lock (gate) sinks = sinks.Append(sink).ToArray();
        return new SinkHandle(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    public static void Info(string message) => Write(LogLevel.Log, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception at error level with its type, message and stack.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        var text = context is null ? exception.ToString() : context + ": " + exception;
        Write(LogLevel.Error, text);
    }

    public static void Write(LogLevel level, string message)
    {
        message = LogText.Clip(message, LogText.MaxLineCharacters);
        capture.Value?.Add(level, message);
        var current = sinks;
        foreach (var sink in current)
        {
            try
            {
                sink.Write(level, message);
            }
            catch
            {
                // A failing sink (a full disk, a closed console) must never take the game down.
            }
        }
    }

    private sealed class SinkHandle(ILogSink sink) : IDisposable
    {
        public void Dispose() => RemoveSink(sink);
    }
}
