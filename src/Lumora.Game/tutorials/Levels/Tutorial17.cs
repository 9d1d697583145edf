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
public sealed class Tutorial17 : LessonTutorial
{
    public const string SkipKey = "SkipTutorial09";
    public const string ToyName = "Star";
    public const float FingerGrace = 5f;

    private static readonly Vector2 popupHint = new(410f, 130f);
    private static readonly Vector2 searchHint = new(-400f, -188f);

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

    // A reset during the lesson leaves no gate, no frozen burst and no paused need behind.
    protected override void EndLesson()
    {
        base.EndLesson();
        if (frozenBurst.IsAlive()) frozenBurst.pause = false;
        if (frozenNeed.IsAlive()) frozenNeed.pause = false;
        frozenBurst = null;
        frozenNeed = null;
    }

    // The popup's Play: the panel may neither close nor start until the popup is read.
    private void OnPlay()
    {
        dataBus?.RemoveListener(GameActions.BtnPlayPressed, onPlay);
        if (Stored(SkipKey) == 1 || GameState.restart) return;
        Forbid("ClosePanel");
        Forbid("StartGame");
        stepWaiting = false;
    }

    private IEnumerator Step1()
    {
        if (Stored(SkipKey) == 1 || restarting)
        {
            dataBus?.RemoveListener(GameActions.BtnPlayPressed, onPlay);
            LiftAll();
            yield break;
        }
        while (stepWaiting) yield return null;
        yield return Pause(1f);
        if (Element("LevelTargets") is { } targets && targets.SceneObject.ChildCount > 0)
            tutorialManager?.Highlight(targets.SceneObject.GetChild(0).Transform, new Vector2(250f, 150f), Vector2.Zero, 0f);
        yield return HintUntilTapped("house1_level9popup_tutorial01", OnScreen(popupHint));
        yield return HintUntilTapped("house1_level9popup_tutorial02", OnScreen(popupHint));
        tutorialManager?.Unhighlight();
        tutorialManager?.HideHint();
        Lift("StartGame");
        Store(SkipKey);
        // Without a life Start cannot start the level: the panel must be free to close.
        while (!gameStarted && Lifes.CanStartLevel) yield return null;
        Lift("ClosePanel");
    }

    private IEnumerator Step2()
    {
        while (!gameStarted) yield return null;
        var baby = CharacterNamed("Baby");
        yield return Pause(0.5f);
        toyNeed = CopyOf(toyNeed);
        if (toyNeed is not null) toyNeed.toyName = ToyName;
        yield return WaitForNewNeed(toyNeed, "Baby");
        yield return Pause(0.5f);
        if (baby is not null) tutorialManager?.Highlight(baby.SceneObject.Transform, new Vector2(290f, 290f), new Vector2(0f, 1.5f), 0f);
        yield return HintUntilTapped("house1_level9_tutorial01", OnScreen(searchHint), sceneMode: false);
        yield return HintUntilTapped("house1_level9_tutorial02", OnScreen(searchHint), sceneMode: false);
        yield return HintUntilTapped("house1_level9_tutorial03", OnScreen(searchHint), sceneMode: false);
        tutorialManager?.HideHint();
        tutorialManager?.Unhighlight();
        var toy = currentNeed as ToyNeed;
        while (toy is { requiredObject: null } && toy.IsAlive()) yield return null;
        var star = toy?.requiredObject;
        if (star.IsAlive())
        {
            yield return FindAndTap(star, new Vector2(200f, 200f), new Vector2(0f, 0.3f), WatchArrival(limit: 15f), hideHint: true, grace: FingerGrace);
        }
        yield return GuidedTap(baby, Finger(Tutorial1.BabyFinger, new Vector2(290f, 290f), new Vector2(0f, 1.5f)), WatchArrival(limit: 15f));
    }

    private IEnumerator Step3()
    {
        yield return null;
        var baby = CharacterNamed("Baby");
        var need = baby?.SceneObject.GetComponentInChildren<Need>(includeInactive: true);
        var burst = baby?.wishDoneAnim;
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
        yield return HintUntilTapped("house1_level9_tutorial04", Vector2.Zero);
        yield return HintUntilTapped("house1_level9_tutorial05", Vector2.Zero);
        if (burst.IsAlive()) burst.pause = false;
        frozenBurst = null;
        tutorialManager?.HideHint();
        tutorialManager?.Unhighlight();
        yield return Pause(1f);
        if (need.IsAlive()) need.pause = false;
        frozenNeed = null;
        yield return Pause(0.5f);
        if (Element("LevelProgress") is { } progress) tutorialManager?.Highlight(progress, new Vector2(550f, 175f), Vector2.Zero, 0f);
        yield return HintUntilTapped("house1_level9_tutorial06", Vector2.Zero);
        tutorialManager?.Unhighlight();
        allowDrop = true;
    }
}
