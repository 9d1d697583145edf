using System.Collections;
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Needs;
using Lumora.Game.Presentation.Effects;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// The lesson of level 9: once, a popup on the start panel explains the goals ("SkipTutorial09",
/// written when its hints are closed; never on a restart); then, every time the level is played,
/// the baby asks for her hidden toy star and the mother is led to find it and bring it, and the
/// like the early toy earned and the level progress are explained. Drops are refused until the end.
/// </summary>
public sealed class Tutorial17 : TutorialBase
{
    public const string SkipKey = "SkipTutorial09";
    public const string ToyName = "Star";
    public const float FingerGrace = 5f;

    private static readonly Vector2 popupHint = new(410f, 130f);
    private static readonly Vector2 searchHint = new(-400f, -188f);

    private readonly GuidedSteps.Arrival arrival = new();
    private readonly GuidedSteps.Gates gates = new();
    private readonly Action<GameActions, IDataProvider?> onPlay;
    private bool stepWaiting;
    private WishDoneAnimation? frozenBurst;
    private Need? frozenNeed;

    /// <summary>The baby's toy need; each search copies it, aimed at the star.</summary>
    public ToyNeed? toyNeed;

    public Tutorial17() => onPlay = (_, _) => OnPlay();

    public override bool waitForGameStart => false;

    protected override void PrepareSteps()
    {
        steps.Add(Step1);
        steps.Add(Step2);
        steps.Add(Step3);
        // Heard from the start, so that even the quickest Play holds the start panel for the popup.
        stepWaiting = true;
        dataBus?.OnSignal(GameActions.BtnPlayPressed, onPlay, ListenerGroup);
    }

    public override void Reset(Action<bool> onFinish)
    {
        Unfreeze();
        base.Reset(onFinish);
    }

    public override void Dispose()
    {
        Unfreeze();
        base.Dispose();
    }

    // A reset during the lesson leaves no gate, no frozen burst and no paused need behind.
    private void Unfreeze()
    {
        gates.LiftAll();
        if (frozenBurst.IsAlive()) frozenBurst.pause = false;
        if (frozenNeed.IsAlive()) frozenNeed.pause = false;
        frozenBurst = null;
        frozenNeed = null;
    }

    // The popup's Play: the panel may neither close nor start until the popup is read.
    private void OnPlay()
    {
        dataBus?.RemoveListener(GameActions.BtnPlayPressed, onPlay);
        if (Application?.Settings?.GetInt(SkipKey, 0) == 1 || GameState.restart) return;
        gates.Forbid("ClosePanel");
        gates.Forbid("StartGame");
        stepWaiting = false;
    }

    private IEnumerator Step1()
    {
        if (Application?.Settings?.GetInt(SkipKey, 0) == 1 || restarting)
        {
            dataBus?.RemoveListener(GameActions.BtnPlayPressed, onPlay);
            gates.LiftAll();
            yield break;
        }
        while (stepWaiting) yield return null;
        yield return Pause(1f);
        if (tutorialManager is { } overlay && overlay.GetElement("LevelTargets", out var targets) && targets is not null && targets.SceneObject.ChildCount > 0)
            overlay.Highlight(targets.SceneObject.GetChild(0).Transform, new Vector2(250f, 150f), Vector2.Zero, 0f);
        yield return GuidedSteps.Hint(this, "house1_level9popup_tutorial01", popupHint, true);
        yield return GuidedSteps.Hint(this, "house1_level9popup_tutorial02", popupHint, true);
        tutorialManager?.Unhighlight();
        tutorialManager?.HideHint();
        gates.Lift("StartGame");
        Application?.Settings?.SetInt(SkipKey, 1);
        // Without a life Start cannot start the level: the panel must be free to close.
        while (!gameStarted && Lifes.CanStartLevel) yield return null;
        gates.Lift("ClosePanel");
    }

    private IEnumerator Step2()
    {
        while (!gameStarted) yield return null;
        var baby = GuidedSteps.Character("Baby");
        yield return Pause(0.5f);
        toyNeed = GuidedSteps.Copy(Scene, toyNeed);
        if (toyNeed is not null) toyNeed.toyName = ToyName;
        yield return WaitForNewNeed(toyNeed, "Baby");
        yield return Pause(0.5f);
        if (baby is not null) tutorialManager?.Highlight(baby.SceneObject.Transform, new Vector2(290f, 290f), new Vector2(0f, 1.5f), 0f);
        yield return GuidedSteps.Hint(this, "house1_level9_tutorial01", searchHint, true, sceneMode: false);
        yield return GuidedSteps.Hint(this, "house1_level9_tutorial02", searchHint, true, sceneMode: false);
        yield return GuidedSteps.Hint(this, "house1_level9_tutorial03", searchHint, true, sceneMode: false);
        tutorialManager?.HideHint();
        tutorialManager?.Unhighlight();
        var toy = currentNeed as ToyNeed;
        while (toy is { requiredObject: null } && toy.IsAlive()) yield return null;
        var star = toy?.requiredObject;
        if (star.IsAlive())
        {
            arrival.Watch();
            yield return GuidedSteps.Search(this, star, FingerGrace, new Vector2(0f, 0.1f), new Vector2(200f, 200f), new Vector2(0f, 0.3f));
            GuidedSteps.Clear(this);
            yield return arrival.Wait(this);
        }
        arrival.Watch();
        yield return GuidedSteps.Tap(this, baby, new Vector2(0f, 0.2f), new Vector2(290f, 290f), new Vector2(0f, 1.5f), "baby");
        GuidedSteps.Clear(this);
        yield return arrival.Wait(this);
    }

    private IEnumerator Step3()
    {
        yield return null;
        var baby = GuidedSteps.Character("Baby");
        var need = baby?.SceneObject.GetComponentInChildren<Need>(includeInactive: true);
        var burst = baby?.SceneObject.GetComponentInChildren<WishDoneAnimation>(includeInactive: true);
        // The burst may be over, or missing, before it is seen: the like's hints then show without it.
        SceneObject? like = null;
        for (var wait = 3f; burst.IsAlive() && like is null && wait > 0f; wait -= Time.DeltaTime)
        {
            like = burst.currAnim?.SceneObject;
            if (like is null) yield return null;
        }
        for (var wait = 3f; like.IsAlive() && !like.ActiveInHierarchy && wait > 0f; wait -= Time.DeltaTime) yield return null;
        yield return Pause(0.8f);
        frozenBurst = burst;
        frozenNeed = need;
        if (burst.IsAlive()) burst.pause = true;
        if (need.IsAlive()) need.pause = true;
        if (like.IsAlive()) tutorialManager?.Highlight(like.Transform, new Vector2(160f, 160f), Vector2.Zero, 0f);
        yield return GuidedSteps.Hint(this, "house1_level9_tutorial04", Vector2.Zero, true);
        yield return GuidedSteps.Hint(this, "house1_level9_tutorial05", Vector2.Zero, true);
        if (burst.IsAlive()) burst.pause = false;
        frozenBurst = null;
        tutorialManager?.HideHint();
        tutorialManager?.Unhighlight();
        yield return Pause(1f);
        if (need.IsAlive()) need.pause = false;
        frozenNeed = null;
        yield return Pause(0.5f);
        if (tutorialManager is { } overlay && overlay.GetElement("LevelProgress", out var progress) && progress is not null)
            overlay.Highlight(progress.SceneObject.Transform, new Vector2(550f, 175f), Vector2.Zero, 0f);
        yield return GuidedSteps.Hint(this, "house1_level9_tutorial06", Vector2.Zero, true);
        tutorialManager?.Unhighlight();
        allowDrop = true;
    }
}
