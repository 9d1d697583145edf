using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Tests.Services.Backend;

/// <summary>Collects every log line, from any thread or flow, while it lives (the queue and the chain log from their own tasks).</summary>
internal sealed class LogLines : ILogSink, IDisposable
{
    private readonly List<string> lines = new();
    private readonly IDisposable registration;

    public LogLines() => registration = Log.AddSink(this);

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines) return lines.ToArray();
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (lines) lines.Add(message);
    }

    public void Dispose() => registration.Dispose();
}
