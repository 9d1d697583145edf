using System.Collections;
using System.Numerics;
using Lumora.Engine.Routines;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// Level 10's popup over the start panel: the first time Play is pressed, two hints explain the
/// level's goals while the panel can be neither started nor closed; start is free again after the
/// second hint, closing once the game has started. It stores "SkipTutorial10" = 1 after the hints
/// and is over at once on later plays and on a replay from the lose panel (which shows no panel).
/// It gates no click or drop and pauses nothing, so a lesson of the same level keeps its own holds.
/// Its start listener lives in a group of its own, and a reset or dispose lifts its panel gates,
/// so neither can outlast the popup.
/// </summary>
public sealed class Tutorial10 : LessonTutorial
{
    public const string SkipKey = "SkipTutorial10";
    public const string StartAction = "StartGame";
    public const string CloseAction = "ClosePanel";
    public const string GoalsElement = "LevelTargets";

    private static readonly Vector2 HintPlace = new(366f, 105f);

    private bool awaitingPlay;
    private bool awaitingStart;

    public override bool forbidClicks => false;
    public override bool forbidDrops => false;
    public override bool pauseGameTimer => false;
    public override bool pauseTasksManager => false;
    public override bool waitForGameStart => false;

    private string PopupGroup => ListenerGroup + "/Popup";

    protected override void PrepareSteps() => steps.Add(Step1);

    private IEnumerator? Step1()
    {
        if (Stored(SkipKey) == 1 || restarting) return null;
        return Popup();
    }

    private IEnumerator Popup()
    {
        awaitingPlay = true;
        if (playPressed) GatePanel();
        while (awaitingPlay) yield return null;
        yield return new WaitSeconds(1f);

        if (Element(GoalsElement) is { } goals) tutorialManager?.Highlight(goals, new Vector2(150f, 150f), Vector2.Zero, 0f);
        yield return HintUntilTapped("house1_level10popup_tutorial01", HintPlace);
        yield return HintUntilTapped("house1_level10popup_tutorial02", HintPlace);

        tutorialManager?.Unhighlight();
        tutorialManager?.HideHint();
        Lift(StartAction);
        Store(SkipKey);

        awaitingStart = true;
        dataBus?.OnSignal(GameActions.GameStarted, OnGameStarted, PopupGroup);
        while (awaitingStart) yield return null;
        Lift(CloseAction);
    }

    // Only the first Play press of the popup counts.
    protected override void OnPlayPressed()
    {
        base.OnPlayPressed();
        if (awaitingPlay) GatePanel();
    }

    private void GatePanel()
    {
        Forbid(CloseAction);
        Forbid(StartAction);
        awaitingPlay = false;
    }

    private void OnGameStarted(GameActions action, IDataProvider? data)
    {
        dataBus?.RemoveListener(GameActions.GameStarted, OnGameStarted);
        awaitingStart = false;
    }

    // The popup's listeners end with the run that made them; the base lifts its gates.
    protected override void EndLesson()
    {
        dataBus?.ClearGroup(PopupGroup);
        awaitingPlay = awaitingStart = false;
        base.EndLesson();
    }
}
