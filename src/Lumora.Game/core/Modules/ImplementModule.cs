using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Levels;

namespace Lumora.Game.Core.Modules;

/// <summary>
/// The implementer module. Initialisation (a routine that waits across frames): load the group
/// "Implementations" through the "ResourcesProvider", create an instance of each enabled template
/// under this module's object and implement them; then wait for the level that the level flow
/// reports (<see cref="LevelController.onInited"/>), create and implement that level's own scripts,
/// and become ready once every member has reported success.
/// <para>
/// At a soft reset the group's implementers are reset; the level scripts are reset when the level
/// is the same, otherwise disposed and replaced by those of the new level. Each member counts once:
/// a second success report of the same member is ignored. A member that reports failure, throws,
/// or has not reported after <see cref="ReportMissingAfter"/> seconds is logged at error level by
/// name, and the module stays not ready.
/// </para>
/// </summary>
public sealed partial class ImplementModule : ModuleBase
{
    /// <summary>The content group of the implementers every scene load gets.</summary>
    public const string GroupName = "Implementations";

    private readonly List<ImplementerBase> implementers = new();
    private readonly List<ImplementerBase> levelScripts = new();
    private readonly List<string> queue = new();
    private Level? currLevel;
    private IResourcesProvider? resources;
    private RoutineHandle routine;
    private string? waitingFor;
    private ListRun? currentRun;

    /// <summary>The instances created from the "Implementations" group.</summary>
    public IReadOnlyList<ImplementerBase> Implementers => implementers;

    /// <summary>The instances created from the current level's scripts.</summary>
    public IReadOnlyList<ImplementerBase> LevelScripts => levelScripts;

    /// <summary>The level whose scripts are in <see cref="LevelScripts"/>.</summary>
    public Level? CurrentLevel => currLevel;

    /// <summary>Names of the members started (implement or reset) that have not yet reported success.</summary>
    public IReadOnlyList<string> Queue => queue;

    /// <summary>Seconds of real time a list waits for its members before the missing ones are logged.</summary>
    internal float ReportMissingAfter { get; set; } = 10f;

    public override string? WaitingFor =>
        Ready ? null : currentRun is { Done: false } run ? run.Describe() : waitingFor ?? base.WaitingFor;

    public override void Initialize()
    {
        ready = false;
        Restart(InitializeRoutine());
    }

    public override void Reset()
    {
        ready = false;
        Restart(ResetRoutine());
    }

    /// <summary>Writes "Implementer module queue:" and each waiting name to the log.</summary>
    public override void Info()
    {
        Log.Info("Implementer module queue:");
        foreach (var name in queue) Log.Info(name);
    }

    private void Restart(IEnumerator steps)
    {
        StopRoutine(routine);
        routine = StartRoutine(steps);
    }

    private IEnumerator InitializeRoutine()
    {
        yield return null;
        waitingFor = "the bus value \"ResourcesProvider\"";
        var answered = false;
        Request<IResourcesProvider>("ResourcesProvider", r =>
        {
            resources = r;
            answered = true;
        });
        while (!answered) yield return null;

        CustomDebug.LogError("[Impl] Load all implementers");
        waitingFor = "the group \"" + GroupName + "\" to load";
        List<ImplementerBase?>? loaded = null;
        resources!.LoadAllAsync<ImplementerBase>(GroupName, list => loaded = list ?? new List<ImplementerBase?>());
        while (loaded is null) yield return null;
        CustomDebug.LogError("[Impl] Loaded " + loaded.Count);
        CreateInstances(loaded, implementers);

        CustomDebug.LogError("[Impl] Request current level");
        var run = ImplementList(implementers);
        while (run.StillWaiting()) yield return null;

        var level = WaitForLevel();
        while (!level.Received) yield return null;
        LogLevel(level.Level);
        currLevel = level.Level;
        CustomDebug.LogError("[Impl] Current level is " + currLevel?.Name);
        CreateLevelScripts(currLevel);
        // Members that report at once finish the list in this very step: no frame is lost.
        run = ImplementList(levelScripts);
        while (run.StillWaiting()) yield return null;
        waitingFor = null;
        ready = true;
    }

    private IEnumerator ResetRoutine()
    {
        var run = ResetList(implementers);
        while (run.StillWaiting()) yield return null;

        var level = WaitForLevel();
        while (!level.Received) yield return null;
        LogLevel(level.Level);
        var same = ReferenceEquals(level.Level, currLevel);
        currLevel = level.Level;
        CustomDebug.LogError("Reset " + (same ? "True" : "False") + " " + currLevel?.Name);
        if (same)
        {
            run = ResetList(levelScripts);
        }
        else
        {
            // The old scripts go before the new ones are made, so two levels' scripts never both set up.
            foreach (var script in levelScripts)
                if (script.IsAlive()) script.Dispose();
            levelScripts.Clear();
            CreateLevelScripts(currLevel);
            CustomDebug.LogError("Implementing new scripts " + levelScripts.Count + " " + currLevel?.Name);
            run = ImplementList(levelScripts);
        }
        while (run.StillWaiting()) yield return null;
        waitingFor = null;
        ready = true;
    }

    private LevelWait WaitForLevel()
    {
        waitingFor = "the loaded level";
        return LevelController.Instance.WaitForLevel();
    }

    private static void LogLevel(Level? level)
    {
        if (level is null) Log.Warning("[Impl] No level was reported; there are no level scripts to implement.");
        else CustomDebug.LogError("[Impl] Result is " + level.Name);
    }

    private void CreateLevelScripts(Level? level)
    {
        if (level is null) return;
        CreateInstances(level.levelScripts, levelScripts);
    }

    // Absent templates and disabled components are skipped.
    private void CreateInstances(List<ImplementerBase?> templates, List<ImplementerBase> into)
    {
        foreach (var template in templates)
        {
            if (!template.IsAlive() || !template.Enabled) continue;
            into.Add(Scene!.Instantiate(template, SceneObject));
        }
    }
}
