using System.Collections;
using Lumora.Engine.Content;
using Lumora.Engine.Routines;

namespace Lumora.Game.Tutorials.Stages;

/// <summary>
/// One stage of a stage tutorial: the sequencer initialises it, asks <see cref="OnUpdate"/> each
/// frame while it answers <see cref="StageState.Running"/>, then deinitialises it once. A failed
/// stage ends like a successful one. The game defines no stage kind.
/// </summary>
public abstract class TutorialStage : DataAsset
{
    /// <summary>The outcome of a stage.</summary>
    public enum StageState : byte
    {
        None = 0,
        Running = 1,
        Success = 2,
        Failure = 3,
    }

    [NonSerialized]
    public TutorialBehavior? tutorialBehavior;

    public StageState Result { get; protected set; } = StageState.Running;

    public virtual void Initialize(TutorialBehavior behavior)
    {
        tutorialBehavior = behavior;
        Result = StageState.Running;
    }

    public virtual void Deinitialize()
    {
    }

    public virtual StageState OnUpdate() => Result;

    protected RoutineHandle? Invoke(Action? callback, float seconds) => tutorialBehavior?.Invoke(callback, seconds);

    protected RoutineHandle? StartRoutine(IEnumerator routine) => tutorialBehavior?.StartRoutine(routine);

    protected void StopRoutine(RoutineHandle handle) => tutorialBehavior?.StopRoutine(handle);
}
