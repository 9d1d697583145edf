using System.Collections;
using System.Numerics;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// The likes lesson of level 17's start panel: once Play is pressed the panel can neither be
/// closed nor started while two hints explain the likes goal (the third goal of the panel's goal
/// row, "LevelTargets"); then only starting is left. "SkipTutorial17" is stored once both hints
/// are closed, and keeps the lesson silent afterwards.
/// </summary>
public sealed class CharacterLikesTutorial : LessonTutorial
{
    protected override bool releasesHoldsOnReset => true;

    public const string SkipKey = "SkipTutorial17";
    public const string ClosePanelAction = "ClosePanel", StartGameAction = "StartGame";

    private static readonly Vector2 HintPlace = new(410f, 170f);

    private bool panelWaiting;

    public override bool waitForGameStart => false;

    protected override void PrepareSteps()
    {
        steps.Add(Step);
        steps.Add(Done);
    }

    private IEnumerator Step()
    {
        if (Stored(SkipKey) == 1) yield break;
        panelWaiting = true;
        // A restarted level, or Play pressed before the step listened, has the panel open already.
        if (restarting || StartPanelOpen()) OnPlay();
        else dataBus?.OnSignal(GameActions.BtnPlayPressed, (_, _) => OnPlay(), ListenerGroup);
        while (panelWaiting && !gameStarted) yield return null;
        // A start panel passed before the lesson listened is gone: there is nothing left to show.
        if (gameStarted) yield break;
        yield return Pause(1f);

        if (Element("LevelTargets") is { } goals && goals.SceneObject.ChildCount > 2)
            tutorialManager?.Highlight(goals.SceneObject.GetChild(2).Transform, new Vector2(150f, 150f), Vector2.Zero, 0f);
        yield return HintUntilTapped("house1_level17popup_tutorial01", HintPlace, true);
        yield return HintUntilTapped("house1_level17popup_tutorial02", HintPlace, true);
        tutorialManager?.Unhighlight();
        tutorialManager?.HideHint();
        Lift(StartGameAction);
        Store(SkipKey, 1);

        while (!gameStarted) yield return null;
        Lift(ClosePanelAction);
    }

    private void OnPlay()
    {
        if (!panelWaiting) return;
        Forbid(ClosePanelAction);
        Forbid(StartGameAction);
        panelWaiting = false;
    }

    protected override void EndLesson()
    {
        panelWaiting = false;
        base.EndLesson();
    }
}
