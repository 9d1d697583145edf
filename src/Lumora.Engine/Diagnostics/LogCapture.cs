namespace Lumora.Engine.Diagnostics;

/// <summary>
/// Collects the log lines written by the code that runs inside its scope (the current async flow,
/// including tasks it starts), so parallel tests see only their own lines. Dispose to stop.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = new();
    private readonly LogCapture? outer;
    private bool disposed;

    public LogCapture()
    {
        outer = Log.CurrentCapture;
        Log.CurrentCapture = this;
    }

    /// <summary>A copy of every captured line, in order.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    /// <summary>The captured messages of one level, in order.</summary>
    public IReadOnlyList<string> Messages(LogLevel level)
    {
        lock (lines) return lines.Where(l => l.Level == level).Select(l => l.Message).ToArray();
    }

    /// <summary>Every captured message, whatever its level, in order.</summary>
    public IReadOnlyList<string> AllMessages
    {
        get { lock (lines) return lines.Select(l => l.Message).ToArray(); }
    }

    public bool Contains(LogLevel level, string message) => Messages(level).Contains(message);

    internal void Add(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
        outer?.Add(level, message);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Log.CurrentCapture == this) Log.CurrentCapture = outer;
    }
}
