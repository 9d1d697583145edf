using System.Collections;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Modules;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Tutorials;

/// <summary>
/// The step runner every scripted tutorial derives from, a level script. Once the overlay is on
/// the bus and the level's dialogues are over, it gates the player's clicks ("ClickObject") and
/// drops ("DropItem"), optionally waits for the game start, holds the level flow, the level timer
/// and short appliance processes (<see cref="TutorialHolds"/>, counted per tutorial), and plays
/// <see cref="steps"/> one after another (a step may set <see cref="setNextStep"/> to jump). At
/// the end it lets go of what it holds, lifts its gates and signals "TutorialFinished". Both that
/// signal and "TutorialGamePhase" (sent on the game start) carry {"Tutorial": the tutorial}, so the
/// repeat hints can tell overlapping tutorials apart.
/// <para>
/// Its bus listeners live in a group of its own (<see cref="callbacksGroupName"/> followed by the
/// instance), so one tutorial clearing its group never drops another's. <see cref="Reset"/>
/// starts the run again from the dialogues' end; <see cref="Dispose"/> ends it.
/// </para>
/// </summary>
public class TutorialBase : ImplementerBase
{
    public const string GamePhaseSignal = "TutorialGamePhase";
    public const string FinishedSignal = "TutorialFinished";
    public const string ClickAction = "ClickObject";
    public const string DropAction = "DropItem";

    private static int instances;
    private readonly int instance = Interlocked.Increment(ref instances);
    private bool subscribed;
    private RoutineHandle job;

    public ITutorialManager? tutorialManager { get; protected set; }

    protected IDataBus? dataBus;

    /// <summary>The steps in playing order; each factory makes a new routine.</summary>
    protected List<Func<IEnumerator?>> steps = new();

    /// <summary>The index of the step to play next instead of the following one; -1 for none.</summary>
    public int setNextStep = -1;

    /// <summary>The one object the click gate lets through; none refuses every click.</summary>
    public IClickable? allowedItem { get; set; }

    public bool waiting;
    public bool allowDrop;
    public bool waitForHintClose;
    public bool gameStarted;
    public bool dialogsFinished;
    public bool restarting;
    public bool tutorialFinished;

    private Need? scheduledNeed;

    /// <summary>The need scheduled last; none once its character has destroyed it.</summary>
    public Need? currentNeed
    {
        get => scheduledNeed.IsAlive() ? scheduledNeed : null;
        set => scheduledNeed = value;
    }

    protected AllowanceChecker? clickForbider;
    protected AllowanceChecker? dropForbider;

    public virtual bool forbidClicks => true;
    public virtual bool forbidDrops => true;
    public virtual bool pauseGameTimer => true;
    public virtual bool pauseTasksManager => true;
    public virtual bool waitForGameStart => true;
    public virtual string callbacksGroupName => "TutorialCallbacks";

    /// <summary>The bus group this instance's listeners are kept in.</summary>
    public string ListenerGroup => callbacksGroupName + "#" + instance.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The step that is playing (its index), -1 outside the steps.</summary>
    public int CurrentStep { get; private set; } = -1;

    /// <summary>Fills <see cref="steps"/>; the base adds nothing.</summary>
    protected virtual void PrepareSteps()
    {
    }

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        dataBus = bus;
        PrepareSteps();
        StartRoutine(Initialise(onFinish));
    }

    public override void Reset(Action<bool> onFinish)
    {
        TutorialHolds.ReleaseProcesses(this);
        Unsubscribe();
        Subscribe();
        allowedItem = null;
        steps = new List<Func<IEnumerator?>>();
        currentNeed = null;
        // The hint is hidden below, so no step waits for it to close any more.
        dialogsFinished = waiting = allowDrop = gameStarted = restarting = tutorialFinished = waitForHintClose = false;
        setNextStep = -1;
        if (tutorialManager is not null)
        {
            tutorialManager.OnHintClosed -= OnHintClosed;
            tutorialManager.HideFinger();
            tutorialManager.HideHint();
            tutorialManager.Unhighlight();
        }
        RemoveGates();
        StopAllRoutines();
        PrepareSteps();
        job = StartRoutine(Job());
        StartRoutine(AfterReset(onFinish));
    }

    public override void Dispose()
    {
        base.Dispose();
        EndHolds();
    }

    protected override void OnDestroy() => EndHolds();

    // Whatever way the tutorial goes, it leaves nothing of its own behind.
    private void EndHolds()
    {
        TutorialHolds.ReleaseAll(this);
        RemoveGates();
        if (tutorialManager is not null) tutorialManager.OnHintClosed -= OnHintClosed;
        Unsubscribe();
    }

    private IEnumerator Initialise(Action<bool> onFinish)
    {
        yield return null;
        var bus = dataBus!;
        bus.GetProviderAsync<ITutorialManager>(TutorialManager.ProviderName, provider =>
        {
            if (tutorialManager is not null) return;
            tutorialManager = provider.Get<ITutorialManager>(TutorialManager.ProviderName);
            if (tutorialManager is null) return;
            Subscribe();
            job = StartRoutine(Job());
        });
        while (tutorialManager is null) yield return null;
        while (TasksModule.instance is null) yield return null;
        ApplyPauses();
        dialogsFinished = false;
        onFinish?.Invoke(true);
    }

    private IEnumerator AfterReset(Action<bool> onFinish)
    {
        yield return null;
        while (TasksModule.instance is null) yield return null;
        ApplyPauses();
        onFinish?.Invoke(true);
    }

    private void ApplyPauses()
    {
        if (tutorialFinished) return;
        if (pauseTasksManager) TutorialHolds.HoldFlow(this);
        if (pauseGameTimer) TutorialHolds.HoldTimer(this);
    }

    private void Subscribe()
    {
        if (dataBus is null || subscribed) return;
        subscribed = true;
        dataBus.OnSignal(GameActions.ObjectClicked, OnClicked, ListenerGroup);
        dataBus.OnSignal(GameActions.GameStarted, OnGameStarted, ListenerGroup);
        dataBus.OnSignal(GameActions.DialogsFinished, OnDialogsFinished, ListenerGroup);
    }

    private void Unsubscribe()
    {
        if (dataBus is null || !subscribed) return;
        subscribed = false;
        dataBus.ClearGroup(ListenerGroup);
    }

    private IEnumerator Job()
    {
        restarting = GameState.restart;
        while (!dialogsFinished) yield return null;
        clickForbider = null;
        dropForbider = null;
        if (tutorialManager is not null)
        {
            tutorialManager.OnHintClosed -= OnHintClosed;
            tutorialManager.OnHintClosed += OnHintClosed;
        }
        if (forbidClicks)
        {
            clickForbider = new AllowanceChecker(IsClickAllowed, false);
            Permissions.AddForbider(ClickAction, clickForbider);
        }
        if (forbidDrops)
        {
            dropForbider = new AllowanceChecker(IsDropAllowed, false);
            Permissions.AddForbider(DropAction, dropForbider);
        }
        if (waitForGameStart)
            while (!gameStarted) yield return null;
        TutorialHolds.HoldProcesses(this);
        var i = 0;
        while (i < steps.Count)
        {
            CurrentStep = i;
            var step = steps[i]();
            if (step is not null) yield return step;
            i = setNextStep >= 0 && setNextStep < steps.Count ? setNextStep : i + 1;
            setNextStep = -1;
        }
        CurrentStep = -1;
        Finish();
    }

    private void Finish()
    {
        TutorialHolds.ReleaseAll(this);
        RemoveGates();
        if (tutorialManager is not null) tutorialManager.OnHintClosed -= OnHintClosed;
        tutorialFinished = true;
        dataBus?.Signal(FinishedSignal, new DataBox("Tutorial", this));
        Unsubscribe();
    }

    /// <summary>Removes the click and drop gates this tutorial installed.</summary>
    protected void RemoveGates()
    {
        if (clickForbider is not null) Permissions.RemoveForbider(ClickAction, clickForbider);
        if (dropForbider is not null) Permissions.RemoveForbider(DropAction, dropForbider);
        clickForbider = null;
        dropForbider = null;
    }

    /// <summary>The click gate: no data passes; otherwise only <see cref="allowedItem"/> or what stands on its scene object.</summary>
    public bool IsClickAllowed(string action, IDataProvider? data)
    {
        if (data is null) return true;
        if (allowedItem is null) return false;
        return IsAllowedObject(data);
    }

    public bool IsDropAllowed(string action, IDataProvider? data) => allowDrop;

    private bool IsAllowedObject(IDataProvider data)
    {
        IClickable? clicked = null;
        if (!data.Has("Object", ref clicked) || clicked is null || allowedItem is null) return false;
        return ReferenceEquals(clicked, allowedItem) || ReferenceEquals(clicked.SceneObject, allowedItem.SceneObject)
            || (clicked is Component part && IsWithin(part.SceneObject, allowedItem.SceneObject));
    }

    // A tap proxy on a part of the allowed object (the high chair's, which answers for the baby
    // seated in it) names another object as the one tapped; the tap is still on the allowed one.
    private static bool IsWithin(SceneObject? part, SceneObject whole)
    {
        for (var o = part; o is not null; o = o.Parent)
            if (ReferenceEquals(o, whole)) return true;
        return false;
    }

    private void OnClicked(GameActions action, IDataProvider? data)
    {
        if (data is null || allowedItem is null) return;
        if (IsAllowedObject(data)) waiting = false;
    }

    private void OnGameStarted(GameActions action, IDataProvider? data)
    {
        dataBus?.Signal(GamePhaseSignal, new DataBox("Tutorial", this));
        gameStarted = true;
    }

    private void OnDialogsFinished(GameActions action, IDataProvider? data) => dialogsFinished = true;

    private void OnHintClosed() => waitForHintClose = false;

    // A lesson's shift on a button of the fridge menu's upper row points from above (see FridgeParts.Placed).
    protected static Vector2 Placed(Transform? obj, Vector2 shift) => obj is not null && obj.SceneObject.IsAlive() ? Levels.FridgeParts.Placed(obj.SceneObject, shift) : shift;

    public void ShowFinger(Transform? obj, Vector2 shift, Vector2 circleSize) => ShowFinger(obj, shift, circleSize, Vector2.Zero, 0f, false);

    /// <summary>The finger on <paramref name="obj"/>, then a hole over it, or in UI mode the element lifted (darkness 0).</summary>
    public void ShowFinger(Transform? obj, Vector2 shift, Vector2 circleSize, Vector2 circleShift, float df, bool uiMode)
    {
        if (tutorialManager is null) return;
        tutorialManager.ShowFinger(obj, new Vector3(Placed(obj, shift), 0f));
        if (!uiMode) tutorialManager.Highlight(obj, circleSize, circleShift, df);
        else tutorialManager.HighlightUI(obj?.SceneObject.GetComponent<RectTransform>(), 0f);
    }

    public void ShowFinger(Transform? obj, Vector2 shift, float circleSize)
    {
        if (tutorialManager is null) return;
        tutorialManager.ShowFinger(obj, new Vector3(Placed(obj, shift), 0f));
        if (circleSize > 0f) tutorialManager.Highlight(obj, new Vector2(circleSize, circleSize), PictureMiddle(obj), 0f);
    }

    /// <summary>
    /// Where a house object's own picture has its middle, from its position: most stand on their
    /// foot, and a spotlight around the foot of the sink lay on the hand slots at the screen's bottom
    /// instead of on the sink. Zero for an object without a picture of its own (a screen element).
    /// </summary>
    public static Vector2 PictureMiddle(Transform? obj)
    {
        if (obj is null || !obj.SceneObject.IsAlive() || obj.SceneObject.GetComponent<RectTransform>() is not null) return Vector2.Zero;
        if (obj.SceneObject.GetComponent<Lumora.Engine.Rendering.SpriteRenderer>() is not { } picture || !picture.TryGetWorldBounds(out var drawn)) return Vector2.Zero;
        var at = obj.Position;
        return drawn.Center - new Vector2(at.X, at.Y);
    }

    public void HideFinger()
    {
        tutorialManager?.HideFinger();
        tutorialManager?.Unhighlight();
    }

    /// <summary>Waits <paramref name="delay"/> seconds of scaled time.</summary>
    public IEnumerator Pause(float delay)
    {
        yield return new WaitSeconds(delay);
    }

    /// <summary>Sends <paramref name="character"/> to the last special point marked <paramref name="point"/>, to arrive in about <paramref name="time"/> seconds; nothing when there is no such point.</summary>
    public void SchedulePoint(string character, string point, float time, int direction)
    {
        var who = CharactersManager.Instance.Get(character);
        SpecialPoint? place = null;
        foreach (var p in SpecialPoint.allPoints)
            if (p.IsAlive() && string.Equals(p.mark, point, StringComparison.Ordinal)) place = p;
        if (place is null || !who.IsAlive() || who.GetComponent<RandomWalk>() is not { } walk) return;
        walk.Stop();
        walk.Schedule(place.SceneObject, time, () =>
        {
            if (direction != 0 && who.IsAlive()) who.Look(direction);
        });
    }

    /// <summary>
    /// Forces <paramref name="need"/> on <paramref name="character"/> once the need scheduled before
    /// is gone, waits until it has started and pauses its countdown. When the level flow schedules
    /// nothing the step would wait for ever: it logs, lifts the tutorial's gates and ends.
    /// </summary>
    public IEnumerator WaitForNewNeed(Need? need, string character)
    {
        while (currentNeed is not null) yield return null;
        currentNeed = TasksModule.instance?.ScheduleNeed(need, character, 0f, string.Empty);
        if (currentNeed is null)
        {
            Log.Error("[Tutorial] " + GetType().Name + ": the need " + (need?.Name ?? "(none)") + " could not be scheduled on " + character + "; the step ends and the player's actions are free");
            allowedItem = null;
            waiting = false;
            RemoveGates();
            yield break;
        }
        while (currentNeed is { started: false }) yield return null;
        currentNeed?.PauseCountdown(true);
    }
}
