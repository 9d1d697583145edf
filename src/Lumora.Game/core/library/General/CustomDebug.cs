namespace Lumora.Game.Core.Library.General;

/// <summary>
/// The foundation library's logging wrapper. Its output is switched off: every call writes
/// nothing. What a player or developer sees in the log comes from direct
/// <see cref="Lumora.Engine.Diagnostics.Log"/> calls.
/// </summary>
public static class CustomDebug
{
    /// <summary>Always false: the wrapper never writes.</summary>
    public const bool Enable = false;

    public static void Log(object? message)
    {
    }

    public static void Log(object? message, object? context)
    {
    }

    public static void LogWarning(object? message)
    {
    }

    public static void LogWarning(object? message, object? context)
    {
    }

    public static void LogError(object? message)
    {
    }

    public static void LogError(object? message, object? context)
    {
    }

    public static void LogFormat(string format, params object?[] args)
    {
    }

    public static void LogWarningFormat(string format, params object?[] args)
    {
    }

    public static void LogErrorFormat(string format, params object?[] args)
    {
    }
}
