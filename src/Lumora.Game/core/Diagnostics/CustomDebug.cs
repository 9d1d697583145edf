using System.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.Diagnostics;

/// <summary>
/// The game's trace wrapper, called from many places. Its output is switched off: the calls are
/// compiled out unless the build defines <see cref="TraceSymbol"/>, so neither the call nor the
/// text its caller builds costs anything. What a player or developer must see goes to
/// <see cref="Lumora.Engine.Diagnostics.Log"/> directly, with its bracketed prefix.
/// </summary>
/// <remarks>
/// The levels are the traced flow's own (much ordinary flow is traced at "error" level); none of
/// them marks a fault. A build with the symbol defined writes every trace as plain log lines.
/// </remarks>
public static class CustomDebug
{
    /// <summary>Define it (<c>-p:DefineConstants=LUMORA_TRACE</c>) to compile the traces in.</summary>
    public const string TraceSymbol = "LUMORA_TRACE";

    /// <summary>True at program start; kept for callers that read it, not consulted by the trace calls.</summary>
    public static bool IsAvailable { get; set; } = true;

    [Conditional(TraceSymbol)]
    public static void Log(string? message, Color colour, SceneObject? context = null) => Write(message);

    [Conditional(TraceSymbol)]
    public static void Log(object? message, SceneObject? context = null) => Write(message?.ToString());

    /// <summary>A trace at the traced flow's warning level; not a warning of the game's.</summary>
    [Conditional(TraceSymbol)]
    public static void LogWarning(string? message, SceneObject? context = null) => Write(message);

    [Conditional(TraceSymbol)]
    public static void LogWarning(object? message, SceneObject? context = null) => Write(message?.ToString());

    /// <summary>A trace at the traced flow's error level; not a fault.</summary>
    [Conditional(TraceSymbol)]
    public static void LogError(string? message, SceneObject? context = null) => Write(message);

    [Conditional(TraceSymbol)]
    public static void LogError(object? message, SceneObject? context = null) => Write(message?.ToString());

    private static void Write(string? message) => Lumora.Engine.Diagnostics.Log.Info(message ?? string.Empty);
}
