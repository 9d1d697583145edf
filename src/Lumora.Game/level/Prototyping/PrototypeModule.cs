using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Levels.Prototyping;

/// <summary>
/// The level flow's stand-in for a prototype scene, where houses and levels are tried: it reports
/// the bus's "TestLevel" to the level controller (1000 s, house 0), starts the level as soon as
/// every module is ready, and implements its own list of implementers, becoming ready once every
/// one has reported success (never, with an empty list). A reset only makes it ready again.
/// </summary>
public sealed class PrototypeModule : ModuleBase
{
    /// <summary>Seconds on the level timer of a prototype level.</summary>
    public const float PrototypeLevelTime = 1000f;

    /// <summary>The implementer templates (editor).</summary>
    public List<ImplementerBase?>? toImplement = new();

    private readonly List<ImplementerBase> implementers = new();
    private readonly List<string> queue = new();
    private int succeeded;

    /// <summary>The instances made from <see cref="toImplement"/>.</summary>
    public IReadOnlyList<ImplementerBase> Implementers => implementers;

    /// <summary>The names of the implementers that have not yet reported success.</summary>
    public IReadOnlyList<string> Queue => queue;

    public override void Initialize()
    {
        ready = false;
        Request<Level>("TestLevel", level =>
        {
            CustomDebug.Log("Set current level");
            LevelController.Instance.Initialize(PrototypeLevelTime, level, 0, dataBus);
        });
        dataBus.OnSignal(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        StartRoutine(ImplementAll());
    }

    public override void Reset() => ready = true;

    /// <summary>Writes the name of each implementer still pending to the log.</summary>
    public override void Info()
    {
        foreach (var name in queue) Log.Info(name);
    }

    protected override void OnDestroy() => dataBus?.RemoveListener(GameActions.AllModulesInitialized, OnAllModulesInitialized);

    private void OnAllModulesInitialized(GameActions action, IDataProvider? data) => dataBus.Signal(GameActions.GameStarted);

    private IEnumerator ImplementAll()
    {
        yield return null;
        while (toImplement is null) yield return null;
        foreach (var template in toImplement)
            if (template.IsAlive() && template.Enabled) implementers.Add(Scene!.Instantiate(template, SceneObject));
        foreach (var implementer in implementers)
        {
            var name = implementer.Name;
            if (!queue.Contains(name)) queue.Add(name);
            var reported = false;
            implementer.Implement(dataBus, result =>
            {
                if (!result)
                {
                    CustomDebug.Log("Implementation fail");
                    return;
                }
                // One success per implementer, however often it reports.
                if (reported) return;
                reported = true;
                queue.Remove(name);
                succeeded++;
                if (succeeded == implementers.Count) ready = true;
            });
        }
    }
}
