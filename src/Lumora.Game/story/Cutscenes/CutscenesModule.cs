using System.Collections;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modules;
using Lumora.Game.Core.Startup;
using Lumora.Game.Presentation.Cameras;
using Lumora.Game.Presentation.Widgets;
using Lumora.Game.Story.Dialogues;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Story.Cutscenes;

/// <summary>
/// Runs the story of each level start: at every <see cref="GameActions.AllModulesInitialized"/> it
/// runs the level's resetter and plays its dialogue once per house and level (remembered under
/// "SkipDialogue_" + house + "_" + level), or its post-dialogue, then signals
/// <see cref="GameActions.DialogsFinished"/>. It carries out the graphs' action nodes as commands,
/// blocks camera dragging while a dialogue runs and points the camera at the mother on a win or a loss.
/// </summary>
/// <remarks>
/// Every wait a command leaves behind (a named event, a countdown, the camera's settle, an agent's
/// arrival, an animation's end) belongs to one play: starting, pendingEnd, ending or resetting begins
/// a new one, so a late callback of an old play never advances the next dialogue.
/// </remarks>
public sealed partial class CutscenesModule : ModuleBase
{
    /// <summary>Seconds from a skip to the end of the level start's story.</summary>
    public const float SkipEndDelay = 1.5f;

    /// <summary>The camera's zoom on the mother at a win or a loss.</summary>
    public const float OutcomeZoom = 1.2f;

    /// <summary>How far above the mother the camera looks at a win or a loss.</summary>
    public const float OutcomeHeight = 1.5f;

    public SceneObject? narrativeCanvas;

    /// <summary>The skip control: a press on it skips the running dialogue.</summary>
    public UIEventHandler? btnSkip;

    /// <summary>When set, the level's dialogue plays at every level start, watched or not.</summary>
    public bool dontSkipDialogues;

    [NonSerialized] public Level? currLevel;
    [NonSerialized] public int currHouse;
    [NonSerialized] public AbilitiesSystem? abilitiesSystem;

    private DialogueController? panel;
    private bool running;
    private int play;
    private RoutineHandle pendingEnd;

    /// <summary>The key that remembers the dialogue of <paramref name="house"/>'s level <paramref name="levelNumber"/> as watched.</summary>
    public static string SkipDialogueKey(int house, int levelNumber) => "SkipDialogue_" + house + "_" + levelNumber;

    /// <summary>Whether a level's dialogue runs on the panel.</summary>
    public bool IsRunning => running;

    public override void Initialize() => StartRoutine(StartUp());

    public override void Reset()
    {
        NewPlay();
        running = false;
        if (CameraController.instance.IsAlive()) CameraController.instance.Reset();
        ResetCommands();
        ready = true;
    }

    protected override void OnDestroy()
    {
        if (panel is not null)
        {
            panel.onStart -= OnPanelStart;
            panel.onEnd -= OnPanelEnd;
            panel.onGameAction -= HandleActionNode;
        }
        if (dataBus is null) return;
        dataBus.RemoveListener(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        dataBus.RemoveListener(GameActions.Win, OnOutcome);
        dataBus.RemoveListener(GameActions.Fail, OnOutcome);
        dataBus.RemoveListener(GameActions.Continue, OnContinue);
    }

    private IEnumerator StartUp()
    {
        yield return null;
        narrativeCanvas?.SetParent(null);
        if (btnSkip.IsAlive()) btnSkip!.onDownTrough.AddListener(_ => Skip());
        Request<IResourcesProvider>("ResourcesProvider", _ => { });
        Request<AbilitiesSystem>(AbilitiesModule.ProviderName, found => abilitiesSystem = found);
        // Only clearing the events removes a global listener; the handler checks that the module still lives.
        EventDelegate.AddListener(OnNamedEvent);
        // The panel is spawned with the scene; it may wake after the modules.
        while (!DialogueController.instance.IsAlive()) yield return null;
        panel = DialogueController.instance!;
        panel.onStart += OnPanelStart;
        panel.onEnd += OnPanelEnd;
        panel.onGameAction += HandleActionNode;
        dataBus.OnSignal(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        dataBus.OnSignal(GameActions.Win, OnOutcome);
        dataBus.OnSignal(GameActions.Fail, OnOutcome);
        dataBus.OnSignal(GameActions.Continue, OnContinue);
        ready = true;
    }

    private void OnAllModulesInitialized(GameActions action, IDataProvider? data)
    {
        NewPlay();
        running = false;
        var levels = LevelController.Instance;
        currLevel = levels.loadedLevel;
        currHouse = levels.loadedHouseInd;
        var level = currLevel;
        var watched = level is null || level.skipDialogue || Storage?.GetInt(SkipDialogueKey(currHouse, level.levelNumber), 0) == 1;
        if (level?.resetter is { } resetter && resetter.IsAlive()) resetter.Implement(dataBus, static _ => { });
        var hasDialogue = level?.dialogue is not null;
        var show = hasDialogue && (dontSkipDialogues || (!watched && !GameState.restart));
        Log.Info("Show dialogue " + Bool(show) + " | " + Bool(hasDialogue) + " " + Bool(!watched) + " " + Bool(!GameState.restart));
        HideSkip();
        panel!.playSound = show;
        if (show) panel.StartDialogue(level!.dialogue);
        else if (level?.post_dialogue is { } post) panel.StartDialogue(post);
        else pendingEnd = StartRoutine(FinishNextFrame(play));
    }

    // Nothing to play ends a frame later, as the level start always has: listeners of the start
    // signal (the menus deciding on the loaded level) all hear it before the story is over.
    private IEnumerator FinishNextFrame(int token)
    {
        yield return null;
        if (token == play) dataBus.Signal(GameActions.DialogsFinished);
    }

    /// <summary>Ends the story of the level start: the panel's end of a dialogue, or the delayed end of a skip.</summary>
    public void OnDialogueFinished()
    {
        NewPlay();
        running = false;
        if (CameraController.instance.IsAlive()) CameraController.instance.RemoveBlocker(this);
        HideSkip();
        dataBus.Signal(GameActions.DialogsFinished);
        if (currLevel is not null) Storage?.SetInt(SkipDialogueKey(currHouse, currLevel.levelNumber), 1);
    }

    /// <summary>Skips the running level dialogue (the skip control).</summary>
    public void Skip()
    {
        // Shown after the dialogue it was for has ended, the control only goes.
        HideSkip();
        if (!running) return;
        NewPlay();
        if (currLevel?.post_dialogue is { } post)
        {
            panel!.StartDialogue(post);
            return;
        }
        ExitAnimations();
        panel!.Skip();
        if (CameraController.instance is { } camera && camera.IsAlive())
        {
            camera.FocusOn(null, Vector3.Zero, false, 0.5f);
            camera.Zoom(1, false, 0.5f);
        }
        var token = play;
        pendingEnd = StartRoutine(FinishLater(token));
    }

    private IEnumerator FinishLater(int token)
    {
        yield return new WaitSeconds(SkipEndDelay);
        if (token == play) OnDialogueFinished();
    }

    private void OnPanelStart()
    {
        NewPlay();
        running = true;
        if (CameraController.instance.IsAlive()) CameraController.instance.AddBlocker(this);
    }

    // A graph that has already ended (skipped, or finished before a reset) ends nothing more.
    private void OnPanelEnd()
    {
        if (!running) return;
        OnDialogueFinished();
    }

    private void OnOutcome(GameActions action, IDataProvider? data)
    {
        var camera = CameraController.instance;
        if (!camera.IsAlive()) return;
        var zoomBefore = camera.zoom;
        camera.Zoom(OutcomeZoom, false, 0.5f);
        var mother = Player.instance.IsAlive() ? Player.instance.SceneObject.Transform : null;
        var shift = new Vector3(0, OutcomeHeight, 0);
        if (mother is not null && camera.cam.IsAlive() && camera.zoom > 0)
            shift = HeldInView(camera.cam!, zoomBefore / camera.zoom, mother.Position + shift) - mother.Position;
        camera.FocusOn(mother, shift, false, 0.5f);
    }

    /// <summary>
    /// <paramref name="goal"/> moved as little as needed for a view <paramref name="scale"/> times
    /// the camera's present one, centred there, to lie inside the present one.
    /// </summary>
    // The play view frames the house with a thin margin; a point above a mother at the house's
    // edge or on its ground floor showed a wide, flat stretch of lawn or sky beside the house, grey
    // under the result panels' shade. Held inside it, the zoom shows the house around her.
    internal static Vector3 HeldInView(Lumora.Engine.Cameras.Camera cam, float scale, Vector3 goal)
    {
        var h = cam.OrthographicSize;
        var w = h * cam.Aspect;
        var centre = cam.Transform.Position;
        var spareX = MathF.Max(0f, w * (1f - scale));
        var spareY = MathF.Max(0f, h * (1f - scale));
        goal.X = Math.Clamp(goal.X, centre.X - spareX, centre.X + spareX);
        goal.Y = Math.Clamp(goal.Y, centre.Y - spareY, centre.Y + spareY);
        return goal;
    }

    private void OnContinue(GameActions action, IDataProvider? data)
    {
        if (CameraController.instance.IsAlive()) CameraController.instance.GameMode();
    }

    // Starts a new play: every wait left by the previous one is dropped.
    private void NewPlay()
    {
        play++;
        waitingEvents.Clear();
        waitingTimer = 0;
        if (pendingEnd.IsRunning) StopRoutine(pendingEnd);
        pendingEnd = default;
    }

    private void HideSkip()
    {
        if (btnSkip.IsAlive()) btnSkip!.SceneObject.SetActive(false);
    }

    private static string Bool(bool value) => value ? "True" : "False";

    private static Lumora.Engine.Storage.IStoredSettings? Storage => EngineApplication.Current?.Settings;
}
