using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using EngineLog = Lumora.Engine.Diagnostics.Log;

namespace Lumora.Game.Core.Diagnostics;

/// <summary>
/// An on-screen log console: while one is in the scene and not <see cref="disable"/>d, its lines
/// go to the engine log and are appended to <see cref="console"/>. Without a console every call
/// does nothing. The first console of a scene is the one; a second removes its own object at once.
/// </summary>
public sealed class PellinLogger : Component
{
    public const string WarningMark = "!!!!!";
    public const string ErrorMark = "?????";

    private static PellinLogger? instance;

    /// <summary>The text lines are appended to; without it the lines only reach the engine log.</summary>
    public Text? console;

    /// <summary>Switches the console off.</summary>
    public bool disable;

    /// <summary>The registered console, or null (also when it was destroyed or belongs to another application).</summary>
    public static PellinLogger? Instance =>
        instance.IsAlive() && (instance!.Scene is null || Application.Current is null || instance.Scene.Application == Application.Current) ? instance : null;

    public static void Log(string s)
    {
        if (Active() is not { } logger) return;
        EngineLog.Info(s);
        logger.Append(s);
    }

    public static void LogWarning(string s)
    {
        if (Active() is not { } logger) return;
        CustomDebug.LogWarning(s);
        logger.Append(WarningMark + s);
    }

    public static void LogError(string s)
    {
        if (Active() is not { } logger) return;
        CustomDebug.LogError(s);
        logger.Append(ErrorMark + s);
    }

    /// <summary>Empties the console's text, switched off or not.</summary>
    public static void Clear()
    {
        if (Instance is { console: { } text } && text.IsAlive()) text.Value = string.Empty;
    }

    protected override void Awake()
    {
        if (Instance is { } registered && !ReferenceEquals(registered, this))
        {
            Scene?.DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static PellinLogger? Active() => Instance is { disable: false } logger ? logger : null;

    private void Append(string s)
    {
        if (console.IsAlive()) console!.Value += s + "\n";
    }
}
