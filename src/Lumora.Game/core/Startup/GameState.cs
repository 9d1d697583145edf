using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Core.Startup;

/// <summary>
/// Carries the restart flag across scene reloads: the lose panel sets <see cref="restart"/> before
/// the reload and the main menu of the next scene load reads it to start the level at once. The
/// flag is static, false at program start; the component keeps its object across scene loads, and
/// a second copy (the one in the reloaded scene document) removes itself.
/// </summary>
public sealed class GameState : Component
{
    private static bool _restart;

    /// <summary>The instance that survives scene loads; null until the first one wakes.</summary>
    public static GameState? inst { get; private set; }

    /// <summary>Whether the next loading cycle should start the level at once.</summary>
    public static bool restart
    {
        get => _restart;
        set
        {
            CustomDebug.LogError("[Restart] set " + (value ? "True" : "False"));
            _restart = value;
        }
    }

    protected override void Awake()
    {
        if (inst.IsAlive() && !ReferenceEquals(inst, this) && inst.Scene == Scene)
        {
            Scene?.Destroy(SceneObject);
            return;
        }
        inst = this;
        Scene?.KeepAcrossLoads(SceneObject);
    }
}
