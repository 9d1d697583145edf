namespace Lumora.Engine.Diagnostics;

/// <summary>The three levels of the engine's log.</summary>
public enum LogLevel
{
    Log = 0,
    Warning = 1,
    Error = 2,
}
