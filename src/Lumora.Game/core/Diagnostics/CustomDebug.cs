using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.Diagnostics;

/// <summary>
/// The game's trace wrapper, called from many places. Its output is switched off: nothing sent
/// here reaches any log. What a player or developer must see goes to
/// <see cref="Lumora.Engine.Diagnostics.Log"/> directly, with its bracketed prefix.
/// </summary>
public static class CustomDebug
{
    /// <summary>True at program start; kept for callers that read it, not consulted by the trace calls.</summary>
    public static bool IsAvailable { get; set; } = true;

    public static void Log(string? message, Color colour, SceneObject? context = null)
    {
        // Switched off on purpose: these traces follow the ordinary flow line by line; the log keeps only what matters.
    }

    public static void Log(object? message, SceneObject? context = null)
    {
    }

    public static void LogWarning(string? message, SceneObject? context = null) => Log(message, new Color(1, 0.92f, 0.016f), context);

    public static void LogWarning(object? message, SceneObject? context = null) => LogWarning(message?.ToString() ?? string.Empty, context);

    public static void LogError(string? message, SceneObject? context = null) => Log(message, Color.Red, context);

    public static void LogError(object? message, SceneObject? context = null) => LogError(message?.ToString() ?? string.Empty, context);
}
