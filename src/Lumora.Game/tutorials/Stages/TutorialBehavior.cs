using System.Collections;
using Lumora.Engine.Content;
using Lumora.Engine.Routines;

namespace Lumora.Game.Tutorials.Stages;

/// <summary>
/// A stage tutorial, known to the <see cref="TutorialController"/> by <see cref="ID"/>: its
/// <see cref="stages"/> play one after another through its sequencer. <see cref="Begin"/> starts it
/// when no other tutorial is active; the end of its stages calls <see cref="Done"/>;
/// <see cref="Stop"/> breaks it off and fills its sequencer again.
/// </summary>
public class TutorialBehavior : DataAsset
{
    public string id = string.Empty;

    public TutorialStage[] stages = [];

    [NonSerialized]
    public TutorialController? tutorialController;

    [NonSerialized]
    public TutorialSequencer? tutorialSequencer;

    public string ID => id ?? string.Empty;

    public virtual void Initialize(TutorialController controller)
    {
        tutorialController = controller;
        tutorialSequencer = new TutorialSequencer(this);
        ReloadSequencer();
    }

    /// <summary>Stops a running play and queues every stage again, in order.</summary>
    public virtual void ReloadSequencer()
    {
        if (tutorialSequencer is null) return;
        tutorialSequencer.Clear();
        foreach (var stage in stages ?? [])
            if (stage is not null) tutorialSequencer.Add(stage);
    }

    public virtual void Begin()
    {
        if (tutorialController is null || tutorialSequencer is null || !tutorialController.TryBeginTutorial(ID)) return;
        tutorialSequencer.OnSequenceDone -= Done;
        tutorialSequencer.OnSequenceDone += Done;
        tutorialSequencer.Play();
    }

    public virtual void Stop()
    {
        if (tutorialController is null || !tutorialController.TryStopTutorial()) return;
        ReloadSequencer();
        if (tutorialSequencer is not null) tutorialSequencer.OnSequenceDone -= Done;
    }

    public virtual void Done()
    {
        if (tutorialController is null || !tutorialController.TryDoneTutorial()) return;
        if (tutorialSequencer is not null) tutorialSequencer.OnSequenceDone -= Done;
    }

    /// <summary>Called every frame while this tutorial is active.</summary>
    public virtual void OnUpdate()
    {
    }

    /// <summary>Called every fixed step while this tutorial is active.</summary>
    public virtual void OnFixedUpdate()
    {
    }

    public RoutineHandle? Invoke(Action? callback, float seconds) => tutorialController?.Invoke(callback, seconds);

    public RoutineHandle? StartRoutine(IEnumerator routine) => tutorialController?.StartRoutine(routine);

    public void StopRoutine(RoutineHandle handle) => tutorialController?.StopRoutine(handle);
}
