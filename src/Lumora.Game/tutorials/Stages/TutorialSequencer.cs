using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;

namespace Lumora.Game.Tutorials.Stages;

/// <summary>
/// Plays a behavior's queue of stages on the controller's object: each stage until it stops
/// answering <see cref="TutorialStage.StageState.Running"/>, the next one in the same frame, then
/// <see cref="OnSequenceDone"/>. The queue is used up by the play.
/// </summary>
public sealed class TutorialSequencer
{
    private readonly TutorialBehavior tutorialBehavior;
    private readonly Queue<TutorialStage> stages = new();
    private RoutineHandle? routine;
    private TutorialStage? current;

    public TutorialSequencer(TutorialBehavior behavior)
    {
        tutorialBehavior = behavior;
    }

    public event Action? OnSequenceDone;

    public bool IsPlaying => routine is not null;

    public int Count => stages.Count;

    public void Add(TutorialStage stage) => stages.Enqueue(stage);

    /// <summary>Stops a running play and empties the queue.</summary>
    public void Clear()
    {
        Stop();
        stages.Clear();
    }

    public void Play()
    {
        if (routine is not null)
        {
            Log.Warning("TutorialSequencer for " + tutorialBehavior.ID + " is already playing!");
            return;
        }
        routine = tutorialBehavior.StartRoutine(PlayRoutine());
    }

    /// <summary>Stops a running play; the stage it was on is deinitialised and stays first in the queue.</summary>
    public void Stop()
    {
        if (routine is not { } handle) return;
        current?.Deinitialize();
        current = null;
        routine = null;
        tutorialBehavior.StopRoutine(handle);
    }

    private IEnumerator PlayRoutine()
    {
        while (stages.Count > 0)
        {
            var stage = stages.Peek();
            current = stage;
            stage.Initialize(tutorialBehavior);
            while (stage.OnUpdate() == TutorialStage.StageState.Running) yield return null;
            current = null;
            stage.Deinitialize();
            stages.Dequeue();
        }
        routine = null;
        OnSequenceDone?.Invoke();
    }
}
