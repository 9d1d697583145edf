using System.Collections;
using System.Numerics;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// Level 5's popup over the start panel, once (stored "SkipTutorial5"): after Play it highlights
/// the level's goals under three hints while starting, closing the panel and boosters are
/// refused. It gates no click or drop and pauses nothing, so the level's cooking lesson keeps its
/// own holds; it is over at once on later plays and on a replay from the lose panel.
/// </summary>
public sealed class Tutorial5 : LessonTutorial
{
    public const string SkipKey = "SkipTutorial5";
    public const string GoalsElement = "LevelTargets";

    // Low on the start panel, over its start button (refused meanwhile): this panel's goals and
    // boosters stay in sight above it.
    private static readonly Vector2 PopupHint = new(286, -383);

    public override bool forbidClicks => false;
    public override bool forbidDrops => false;
    public override bool pauseGameTimer => false;
    public override bool pauseTasksManager => false;
    public override bool waitForGameStart => false;

    protected override void PrepareSteps() => steps.Add(Step1);

    private string PlayGroup => ListenerGroup + "Play";

    // The start panel: goals, then the boosters' line, then go.
    private IEnumerator Step1()
    {
        if (Stored(SkipKey) == 1 || restarting) yield break;
        Forbid("StartGame");
        Forbid("UseBooster");
        yield return null;
        // A Play pressed before the lesson got here counts: the start panel is up already.
        var waitingPlay = !StartPanelOpen();
        dataBus?.OnSignal(GameActions.BtnPlayPressed, (_, _) =>
        {
            if (!waitingPlay) return;
            Forbid("ClosePanel");
            waitingPlay = false;
        }, PlayGroup);
        if (!waitingPlay) Forbid("ClosePanel");
        while (waitingPlay) yield return null;
        dataBus?.ClearGroup(PlayGroup);
        yield return Pause(1f);
        // The goals are a panel's element: they are lifted above the darkened screen.
        if (Element(GoalsElement) is { } goals) tutorialManager?.HighlightUI(goals.SceneObject.GetComponent<Lumora.Engine.UI.RectTransform>(), 1f);
        yield return HintUntilTapped("house1_level05popup_tutorial01", PopupHint);
        yield return HintUntilTapped("house1_level05popup_tutorial02", PopupHint);
        tutorialManager?.Unhighlight();
        yield return HintUntilTapped("house1_level05popup_tutorial03", PopupHint);
        Store(SkipKey, 1);
        Lift("ClosePanel");
        Lift("StartGame");
        Lift("UseBooster");
    }

    protected override void EndLesson()
    {
        base.EndLesson();
        dataBus?.ClearGroup(PlayGroup);
    }
}
