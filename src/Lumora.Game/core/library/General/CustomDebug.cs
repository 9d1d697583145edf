using System.Diagnostics;
using Lumora.Game.Core.Library.Helpers;

namespace Lumora.Game.Core.Library.General;

/// <summary>
/// The foundation library's own logging wrapper, apart from the game's
/// (<see cref="Lumora.Game.Core.Diagnostics.CustomDebug"/>) so the library stands on its own. Its
/// output is switched off: the calls are compiled out, with the text their callers build, unless
/// the build defines <see cref="Lumora.Game.Core.Diagnostics.CustomDebug.TraceSymbol"/>. What a
/// player or developer sees in the log comes from direct <see cref="Lumora.Engine.Diagnostics.Log"/> calls.
/// </summary>
public static class CustomDebug
{
    private const string TraceSymbol = Lumora.Game.Core.Diagnostics.CustomDebug.TraceSymbol;

    /// <summary>Always false: the wrapper never writes in a build without the trace symbol.</summary>
    public const bool Enable = false;

    [Conditional(TraceSymbol)]
    public static void Log(object? message) => Write(message);

    [Conditional(TraceSymbol)]
    public static void Log(object? message, object? context) => Write(message);

    [Conditional(TraceSymbol)]
    public static void LogWarning(object? message) => Write(message);

    [Conditional(TraceSymbol)]
    public static void LogWarning(object? message, object? context) => Write(message);

    [Conditional(TraceSymbol)]
    public static void LogError(object? message) => Write(message);

    [Conditional(TraceSymbol)]
    public static void LogError(object? message, object? context) => Write(message);

    [Conditional(TraceSymbol)]
    public static void LogFormat(string format, params object?[] args) => WriteFormat(format, args);

    [Conditional(TraceSymbol)]
    public static void LogWarningFormat(string format, params object?[] args) => WriteFormat(format, args);

    [Conditional(TraceSymbol)]
    public static void LogErrorFormat(string format, params object?[] args) => WriteFormat(format, args);

    private static void Write(object? message) => Lumora.Engine.Diagnostics.Log.Info(message?.ToString() ?? string.Empty);

    // The guarded formatter: a format text that does not fit its arguments is written as it is.
    private static void WriteFormat(string format, object?[] args) => Write(format.SafeStringFormat(args));
}
