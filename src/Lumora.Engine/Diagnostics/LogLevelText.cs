namespace Lumora.Engine.Diagnostics;

/// <summary>How the sinks name a level at the start of a line.</summary>
internal static class LogLevelText
{
    public static string Of(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARNING",
        LogLevel.Error => "ERROR",
        _ => "LOG",
    };
}
