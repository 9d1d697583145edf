using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Story.Cutscenes;

/// <summary>
/// The third timeline of the first level's intro, in the real house seen from outside: the taxi
/// brings the mother and the daughter (the timeline's own figures, the real ones hidden), the door
/// opens and they go in. Its end marks the intro watched ("Level1CutsceneWatched"), puts the real
/// characters back, lets the facade fade and asks for the mother's name ("AskMotherName"); a
/// watched intro ends so at the level start. The characters stand still from the end of the
/// dialogue to the start of play, when the daughter wanders again.
/// </summary>
public sealed class Cutscene3 : IntroCutscene
{
    public const string Group = "Cutscene3";

    /// <summary>The timeline's time that shows its end state.</summary>
    public const float EndTime = 30f;

    public SceneObject? mother;
    public SceneObject? daughter;
    public SceneObject? taxi;
    public string message = "";

    [NonSerialized] public bool running;

    private readonly List<RandomWalk> stopped = new();
    [NonSerialized] public bool finished;

    public override IReadOnlyCollection<string> Calls { get; } = ["HideMessage", "OpenDoor", "Finished"];

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        Log.Info("[Cutscene3] Cutscene3");
        databus = bus;
        CheckTimeline();
        bus.Resolve<CutsceneCanvas>(found => canvas = found);
        if (Watched(Cutscene1.WatchedKey)) bus.OnSignal(GameActions.AllModulesInitialized, OnAllModulesInitialized, Group);
        else
        {
            HoldDialogue();
            bus.OnSignal(Cutscene2.RunNext, OnRunCutscene3, Group);
        }
        bus.OnSignal(GameActions.DialogsFinished, OnDialogsFinished, Group);
        bus.OnSignal(GameActions.GameStarted, OnGameStarted, Group);
        onFinish?.Invoke(true);
    }

    private void OnAllModulesInitialized(GameActions action, IDataProvider? data) => Finished();

    private void OnRunCutscene3(string name, IDataProvider? data) => Run();

    public void Run()
    {
        if (running) return;
        running = true;
        ShowFacade(disable: true);
        StartRoutine(HideWhenRegistered("Mother"));
        StartRoutine(HideWhenRegistered("Daughter"));
        if (canvas is not null)
        {
            ListenToCaptions();
            canvas.SkipState(false);
            canvas.Type(Caption(message));
        }
        PlayTimeline();
    }

    protected override void Update()
    {
        if (running) canSkip = true;
    }

    protected override void Skipped() => Finished();

    public void HideMessage()
    {
        if (canvas is not null) canvas.showPanel = false;
    }

    public void OpenDoor() => Scene?.FindFirst<HouseDoor>()?.SetState(true);

    public void Finished()
    {
        if (finished) return;
        finished = true;
        MarkWatched(Cutscene1.WatchedKey);
        StopAllRoutines();
        Show("Mother");
        Show("Daughter");
        if (mother.IsAlive()) mother!.SetActive(false);
        if (daughter.IsAlive()) daughter!.SetActive(false);
        Scene?.FindFirst<HouseDoor>()?.SetState(false);
        EventDelegate.GetEvent(AskMotherNameEvent).Trigger(new DataBox());
        HideFacade();
        StopListeningToCaptions();
        if (taxi.IsAlive()) taxi!.SetActive(false);
        JumpTimeline(EndTime);
        if (canvas.IsAlive()) canvas!.Dispose();
    }

    // From the end of the dialogue until play the family waits where it stands. Play gives the
    // others back their wandering (they walk to their wishes' places with it) and sends the
    // daughter off at once; the mother's stays off, as she only goes where she is sent.
    private void OnDialogsFinished(GameActions action, IDataProvider? data)
    {
        foreach (var character in CharactersManager.Instance.All())
        {
            if (!character.IsAlive() || character.SceneObject.GetComponent<RandomWalk>() is not { Enabled: true } walk) continue;
            if (character.SceneObject.GetComponent<Player>() is not null)
            {
                walk.Enabled = false;
                walk.Stop();
                continue;
            }
            walk.Enabled = false;
            walk.Stop();
            stopped.Add(walk);
        }
    }

    private void OnGameStarted(GameActions action, IDataProvider? data)
    {
        foreach (var walk in stopped)
            if (walk.IsAlive()) walk.Enabled = true;
        stopped.Clear();
        if (CharactersManager.Instance.Get("Daughter")?.SceneObject.GetComponent<RandomWalk>() is { Enabled: true } daughter) daughter.Walk(1);
        Dispose();
    }

    public override void Dispose()
    {
        databus?.RemoveListener(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        databus?.RemoveListener(GameActions.DialogsFinished, OnDialogsFinished);
        databus?.RemoveListener(GameActions.GameStarted, OnGameStarted);
        // A group clear drops only value-keyed listeners; the name-keyed one goes by itself.
        databus?.RemoveListener(Cutscene2.RunNext, OnRunCutscene3);
        databus?.ClearGroup(Group);
        base.Dispose();
    }
}
