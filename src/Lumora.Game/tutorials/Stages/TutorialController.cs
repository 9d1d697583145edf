using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Game.Core.Library.SelfInstancing;

namespace Lumora.Game.Tutorials.Stages;

/// <summary>
/// Runs the stage tutorials, one active at a time. It creates itself when the program starts and,
/// one frame later, stays across scene loads and registers the behaviors of
/// <see cref="StageTutorialSettings"/> by id. Nothing in the game starts one; refusals are logged
/// and change nothing.
/// </summary>
public sealed class TutorialController : SelfInstancedBehaviour
{
    private readonly Dictionary<string, TutorialBehavior> tutorialsMap = new(StringComparer.Ordinal);

    public TutorialBehavior? activeTutorial { get; private set; }

    public IReadOnlyDictionary<string, TutorialBehavior> Tutorials => tutorialsMap;

    public event Action<string>? OnTutorialBreak;

    public event Action<string>? OnTutorialDone;

    protected override void OnLaunch() => Register(StageTutorialSettings.Instance.Behaviors);

    /// <summary>Keeps the controller across scene loads and registers <paramref name="behaviors"/> in order; a repeated id is logged and left out.</summary>
    public void Register(IReadOnlyList<TutorialBehavior> behaviors)
    {
        Scene?.KeepAcrossLoads(SceneObject);
        foreach (var behavior in behaviors)
        {
            if (behavior is null) continue;
            if (!tutorialsMap.TryAdd(behavior.ID, behavior))
            {
                Log.Error("A tutorial with id \"" + behavior.ID + "\" is registered already; " + behavior.Name + " is left out.");
                continue;
            }
            behavior.Initialize(this);
        }
    }

    public bool TryBeginTutorial(string id)
    {
        if (activeTutorial is not null)
        {
            Log.Error("Tutorial with id \"" + activeTutorial.ID + "\" already launched.");
            return false;
        }
        if (id is null || !tutorialsMap.TryGetValue(id, out var behavior))
        {
            Log.Error("There is no tutorial with id \"" + id + "\" in tutorials collection.");
            return false;
        }
        activeTutorial = behavior;
        return true;
    }

    public bool TryStopTutorial()
    {
        if (activeTutorial is not { } active)
        {
            Log.Warning("No active tutorials.");
            return false;
        }
        activeTutorial = null;
        OnTutorialBreak?.Invoke(active.ID);
        return true;
    }

    public bool TryDoneTutorial()
    {
        if (activeTutorial is not { } active)
        {
            Log.Warning("No active tutorials.");
            return false;
        }
        activeTutorial = null;
        OnTutorialDone?.Invoke(active.ID);
        return true;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of scaled time.</summary>
    public RoutineHandle Invoke(Action? callback, float seconds) => StartRoutine(InvokeAfter(callback, seconds));

    private static IEnumerator InvokeAfter(Action? callback, float seconds)
    {
        yield return new WaitSeconds(seconds);
        callback?.Invoke();
    }

    protected override void Update() => activeTutorial?.OnUpdate();

    protected override void FixedUpdate() => activeTutorial?.OnFixedUpdate();
}
