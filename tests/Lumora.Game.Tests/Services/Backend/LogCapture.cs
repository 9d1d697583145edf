/*
 * Registers itself as a log sink on construction and gathers messages, without their level, until
 * Dispose ends the registration.
 */
using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Tests.Services.Backend;

/// <summary>Collects the log's lines while it lives.</summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<string> lines = new();
    private readonly IDisposable registration;

    public LogCapture() => registration = Log.AddSink(this);

    public IReadOnlyList<string> Lines
    {
        get
        {
            // Returns a copy made under the lock, so a caller can go through it while other
            // threads keep logging.
            lock (lines) return lines.ToArray();
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (lines) lines.Add(message);
    }

    public void Dispose() => registration.Dispose();
}
