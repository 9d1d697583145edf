using Lumora.Engine.Audio;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Story.Dialogues;

namespace Lumora.Game.Story.Cutscenes;

/// <summary>
/// The intro of level 15: the husband comes home (the timeline's figure, the real one hidden),
/// rings, and the door opens. Its end marks it watched ("Level15CutsceneWatched"), puts the real
/// husband back, lets the facade fade and starts the level's dialogue ("StartDialogue"); a watched
/// intro ends so at the level start.
/// </summary>
public class Cutscene4 : IntroCutscene
{
    public const string WatchedKey = "Level15CutsceneWatched";

    /// <summary>The timeline's figures of the characters who arrive.</summary>
    public List<SceneObject?> figures = new();
    public AudioSource? music;
    public AudioSource? sfx;

    [NonSerialized] public bool running;
    [NonSerialized] public bool skip;
    [NonSerialized] public bool finished;

    /// <summary>The real character the figure stands in for.</summary>
    protected virtual IReadOnlyList<string> Arriving { get; } = ["Husband"];

    /// <summary>The stored flag of this intro.</summary>
    protected virtual string Key => WatchedKey;

    public override IReadOnlyCollection<string> Calls { get; } = ["OpenDoor", "Finished"];

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        FollowSoundSettings(sfx, music);
        skip = Watched(Key);
        databus = bus;
        CheckTimeline();
        if (!skip)
        {
            HoldDialogue();
            if (DialogueController.instance.IsAlive()) DialogueController.instance!.onStart += HideDirectorSkip;
        }
        bus.OnSignal(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        onFinish?.Invoke(true);
    }

    private void OnAllModulesInitialized(GameActions action, IDataProvider? data)
    {
        if (skip) Finished();
        else Run();
    }

    public void Run()
    {
        if (running) return;
        running = true;
        ShowFacade(disable: true);
        foreach (var name in Arriving) StartRoutine(HideWhenRegistered(name));
        if (music.IsAlive()) music!.Play();
        PlayTimeline();
    }

    public void OpenDoor() => Scene?.FindFirst<HouseDoor>()?.SetState(true);

    public void Finished()
    {
        if (finished) return;
        finished = true;
        MarkWatched(Key);
        StopAllRoutines();
        foreach (var name in Arriving) Show(name);
        foreach (var figure in figures)
            if (figure.IsAlive()) figure!.SetActive(false);
        if (music.IsAlive()) music!.Stop();
        director?.Stop();
        Scene?.FindFirst<HouseDoor>()?.SetState(false);
        EventDelegate.GetEvent(StartDialogueEvent).Trigger(new DataBox());
        HideFacade();
        if (!skip) HideDirectorSkip();
        Dispose();
    }

    public override void Dispose()
    {
        databus?.RemoveListener(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        base.Dispose();
    }

    protected override void OnDestroy()
    {
        if (DialogueController.instance.IsAlive()) DialogueController.instance!.onStart -= HideDirectorSkip;
        base.OnDestroy();
    }
}
