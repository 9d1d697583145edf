using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Processes;
using Lumora.Game.Levels.Flow;

namespace Lumora.Game.Tutorials;

/// <summary>
/// What running tutorials hold on the level, counted by holder: the level flow's pause, the level
/// timer's pause and the short appliance processes. The first holder sets each, the last one to
/// let go undoes it, so two tutorials of one level never release each other's hold. A holder that
/// holds twice counts once. Main thread only.
/// </summary>
public static class TutorialHolds
{
    /// <summary>How long every appliance process lasts while a tutorial holds it.</summary>
    public const float ProcessSeconds = 3f;

    private static readonly HashSet<object> flow = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<object> timer = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<object> processes = new(ReferenceEqualityComparer.Instance);

    public static bool FlowHeld => flow.Count > 0;

    public static bool TimerHeld => timer.Count > 0;

    public static bool ProcessesHeld => processes.Count > 0;

    /// <summary>
    /// Pauses the level flow's need scheduling while <paramref name="holder"/> holds it. The pause
    /// is set again on every call: a soft reset starts the flow unpaused under a holder that still
    /// holds it, and the lesson that runs again must hold it again.
    /// </summary>
    public static void HoldFlow(object holder)
    {
        flow.Add(holder);
        if (TasksModule.instance is { } tasks) tasks.paused = true;
    }

    public static void ReleaseFlow(object holder)
    {
        if (flow.Remove(holder) && flow.Count == 0 && TasksModule.instance is { } tasks) tasks.paused = false;
    }

    /// <summary>Pauses the level timer while <paramref name="holder"/> holds it; set again on every call, as the flow's pause.</summary>
    public static void HoldTimer(object holder)
    {
        timer.Add(holder);
        LevelController.Instance.Pause(true);
    }

    public static void ReleaseTimer(object holder)
    {
        if (timer.Remove(holder) && timer.Count == 0) LevelController.Instance.Pause(false);
    }

    /// <summary>Makes every appliance process last <see cref="ProcessSeconds"/> while <paramref name="holder"/> holds them.</summary>
    public static void HoldProcesses(object holder)
    {
        if (processes.Add(holder) && processes.Count == 1) ProcessUpdater.SetProcessesTime(ProcessSeconds);
    }

    public static void ReleaseProcesses(object holder)
    {
        if (processes.Remove(holder) && processes.Count == 0) ProcessUpdater.SetProcessesTime(-1f);
    }

    /// <summary>Lets go of everything <paramref name="holder"/> holds.</summary>
    public static void ReleaseAll(object holder)
    {
        ReleaseFlow(holder);
        ReleaseTimer(holder);
        ReleaseProcesses(holder);
    }

    /// <summary>Forgets every holder without undoing anything (a scene that is thrown away).</summary>
    public static void Clear()
    {
        flow.Clear();
        timer.Clear();
        processes.Clear();
    }
}
