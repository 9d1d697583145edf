using System.Collections;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Story.Dialogues;

namespace Lumora.Game.Story.Cutscenes;

/// <summary>
/// The first timeline of the first level's intro: the way to the new house, under one caption.
/// After the caption a tap shows the skip label and a second tap finishes, as does the timeline's
/// end: the view slides off the screen to the left while the second timeline runs
/// ("RunCutscene2"). Gone at once when the intro was watched ("Level1CutsceneWatched").
/// </summary>
public sealed class Cutscene1 : IntroCutscene
{
    public const string WatchedKey = "Level1CutsceneWatched";
    public const string Group = "Cutscene1";
    public const string RunNext = "RunCutscene2";

    /// <summary>Seconds from the start of the timeline to the caption.</summary>
    public const float CaptionDelay = 1.6f;

    /// <summary>The view that slides away at the end.</summary>
    public RectTransform? view;

    /// <summary>The caption's localization key.</summary>
    public string message = "";

    [NonSerialized] public float transitionTimer;
    [NonSerialized] public bool transition;
    [NonSerialized] public bool finished;

    public override IReadOnlyCollection<string> Calls { get; } = ["Finish"];

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        databus = bus;
        CheckTimeline();
        Log.Info("[Cutscene] Cutscene1");
        if (Watched(WatchedKey))
        {
            Dispose();
            onFinish?.Invoke(true);
            return;
        }
        bus.Resolve<CutsceneCanvas>(found =>
        {
            if (!this.IsAlive()) return;
            canvas = found;
            ListenToCaptions();
            found.showPanel = false;
        });
        bus.OnSignal(GameActions.AllModulesInitialized, OnAllModulesInitialized, Group);
        bus.OnSignal("RunCutscene3", OnRunCutscene3, Group);
        if (DialogueController.instance.IsAlive()) DialogueController.instance!.onStart += HideDirectorSkip;
        onFinish?.Invoke(true);
    }

    private void OnAllModulesInitialized(GameActions action, IDataProvider? data) => StartPlaying();

    private void OnRunCutscene3(string name, IDataProvider? data) => Dispose();

    private void StartPlaying()
    {
        Log.Info("[Cutscene] StartPlaying");
        PlayTimeline();
        StartRoutine(ShowCaption());
    }

    private IEnumerator ShowCaption()
    {
        yield return new WaitSeconds(CaptionDelay);
        if (canvas is null || finished) yield break;
        canvas.showPanel = true;
        canvas.Type(Caption(message));
    }

    protected override void Skipped() => Finish();

    public void Finish()
    {
        if (finished) return;
        finished = true;
        Log.Info("[Cutscene] Finish");
        transition = true;
        StopListeningToCaptions();
        databus?.Signal(RunNext);
    }

    protected override void Update()
    {
        if (!transition) return;
        transitionTimer = Math.Clamp(transitionTimer + 2 * Time.UnscaledDeltaTime, 0, 1);
        Slide(view, transitionTimer);
        if (transitionTimer < 1) return;
        transition = false;
        director?.Stop();
    }

    /// <summary>
    /// Moves a full-screen view <paramref name="share"/> of the screen to the left; a view slid
    /// wholly off is hidden, as the canvas does not clip it and what lay past its right edge (the
    /// road's taxi once it drove out) would come onto the screen.
    /// </summary>
    internal static void Slide(RectTransform? view, float share)
    {
        if (!view.IsAlive()) return;
        view!.AnchorMin = new Vector2(-share, 0);
        view.AnchorMax = new Vector2(1 - share, 1);
        if (share >= 1) view.SceneObject.SetActive(false);
    }

    public override void Dispose()
    {
        StopListeningToCaptions();
        databus?.RemoveListener(GameActions.AllModulesInitialized, OnAllModulesInitialized);
        // A group clear drops only value-keyed listeners; the name-keyed one goes by itself.
        databus?.RemoveListener("RunCutscene3", OnRunCutscene3);
        databus?.ClearGroup(Group);
        base.Dispose();
    }

    protected override void OnDestroy()
    {
        if (DialogueController.instance.IsAlive()) DialogueController.instance!.onStart -= HideDirectorSkip;
        base.OnDestroy();
    }
}
