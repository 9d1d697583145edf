using System.Collections;
using System.Numerics;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// A lesson on choosing one booster in the start panel that opens after Play: the booster row is
/// held in a hole and explained, the finger points at the booster to take while every other
/// booster, the start and the close buttons are refused, then it moves to the start button. The
/// taught booster's charge is given back once when the level starts with it, and a player with
/// none is given one before the choice (a choice of an empty booster only opens the shop). It
/// blocks nothing in the house and holds nothing of the level. Its skip flag silences it, and a
/// restarted level skips it too; the lesson only reads the flag, which the level's content stores
/// once the level has started after the lesson.
/// </summary>
public abstract class StartPanelBoosterTutorial : LessonTutorial
{
    protected override bool releasesHoldsOnReset => true;

    public const string ClosePanelAction = "ClosePanel", StartGameAction = "StartGame", UseBoosterAction = "UseBooster";

    private static readonly Vector2 HintPlace = new(-255f, 108f);

    /// <summary>
    /// The fingertips on the start panel: inside a booster tile's lower edge (the hand below it
    /// leaves its icon in view), and on the Start button's right end at its middle height, inside
    /// the lesson's hole (the hand below it leaves the word Start readable).
    /// </summary>
    public static readonly Vector2 ChoiceFinger = new(0f, -76f), StartFinger = new(157f, 0f);

    private bool panelWaiting;

    public override bool forbidClicks => false;
    public override bool forbidDrops => false;
    public override bool pauseGameTimer => false;
    public override bool pauseTasksManager => false;
    public override bool waitForGameStart => false;

    /// <summary>The stored flag that silences the lesson.</summary>
    public abstract string SkipKey { get; }

    /// <summary>The booster type the lesson teaches (its "BoosterIndex" in the start panel).</summary>
    public abstract int TaughtType { get; }

    /// <summary>Whether starting and choosing are refused from the lesson's start, before Play.</summary>
    protected abstract bool ForbidBeforePlay { get; }

    /// <summary>The hole over the booster row.</summary>
    protected abstract Vector2 RowCircle { get; }

    protected abstract string FirstHint { get; }

    protected abstract string SecondHint { get; }

    /// <summary>The element the finger shows for the choice.</summary>
    protected abstract string ChoiceElement { get; }

    /// <summary>The hint after the choice, or none to keep the second one.</summary>
    protected abstract string? ThirdHint { get; }

    protected override void PrepareSteps()
    {
        steps.Add(Step1);
        steps.Add(Done);
    }

    /// <summary>For "UseBooster" only the taught type passes; every other action is refused.</summary>
    public override bool IsActionAllowed(string action, IDataProvider? data)
    {
        if (!string.Equals(action, UseBoosterAction, StringComparison.Ordinal)) return false;
        var index = -1;
        return data is not null && data.Has("BoosterIndex", ref index) && index == TaughtType;
    }

    private IEnumerator Step1()
    {
        if (Stored(SkipKey) == 1 || restarting) yield break;
        if (ForbidBeforePlay)
        {
            Forbid(StartGameAction);
            Forbid(UseBoosterAction);
        }
        panelWaiting = true;
        dataBus?.OnSignal(GameActions.BtnPlayPressed, (_, _) => OnPlay(), ListenerGroup);
        // Play pressed before the step listened: the panel is open already.
        if (StartPanelOpen()) OnPlay();
        while (panelWaiting && !gameStarted) yield return null;
        // A start panel passed before the lesson listened is gone: there is nothing left to show.
        if (gameStarted) yield break;
        yield return Pause(1f);

        GiveAChargeIfNone(TaughtType);
        if (Element("Booster2") is { } row) tutorialManager?.Highlight(row, RowCircle, new Vector2(0f, 5f), 0f);
        yield return HintUntilTapped(FirstHint, HintPlace, true);
        Hint(SecondHint, HintPlace, false, true);
        if (Element(ChoiceElement) is { } choice) ShowFinger(choice, ChoiceFinger, new Vector2(240f, 240f), Vector2.Zero, 0f, false);
        RefundNextUse(type => type == TaughtType);
        panelWaiting = true;
        dataBus?.OnSignal(GameActions.BoosterSelected, (_, _) => panelWaiting = false, ListenerGroup);
        while (panelWaiting) yield return null;

        if (ThirdHint is { } third)
        {
            HideGuide();
            Hint(third, HintPlace, false, true);
        }
        Lift(StartGameAction);
        Lift(UseBoosterAction);
        if (Element("ButtonStart") is { } start) ShowFinger(start, StartFinger, new Vector2(350f, 180f), Vector2.Zero, 0f, false);
        panelWaiting = true;
        dataBus?.OnSignal(GameActions.BtnStartPressed, (_, _) => panelWaiting = false, ListenerGroup);
        while (panelWaiting) yield return null;
        HideGuide();
        Lift(ClosePanelAction);
    }

    private void OnPlay()
    {
        if (!panelWaiting) return;
        Forbid(ClosePanelAction);
        Forbid(StartGameAction);
        Forbid(UseBoosterAction);
        panelWaiting = false;
    }

    protected override void EndLesson()
    {
        panelWaiting = false;
        base.EndLesson();
    }
}
