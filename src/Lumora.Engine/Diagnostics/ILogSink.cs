namespace Lumora.Engine.Diagnostics;

/// <summary>
/// Receives every line of the engine's log. Sinks may be called from any thread (worker tasks log
/// too), so an implementation guards its own state.
/// </summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
