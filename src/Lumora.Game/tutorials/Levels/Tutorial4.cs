using System.Collections;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Levels.Screens;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// The start-panel lesson of level 4: taking a booster along. Level 4 normally starts without the
/// start panel; while the lesson is due the tutorial refuses <see cref="StartPanelBase.SkipPanelAction"/>,
/// so Play opens the panel. There the player is shown the goals, picks the lesson's booster (given
/// back when it is used, and given first when none is left) and presses Start. It pauses nothing and
/// gates no object. Done once ("SkipTutorial4", written at its end); never on a restart.
/// </summary>
public sealed class Tutorial4 : LessonTutorial
{
    public const string SkipKey = "SkipTutorial4";

    /// <summary>The booster the lesson has the player take along (the time booster).</summary>
    public const int LessonBooster = 2;

    private readonly Action<GameActions, IDataProvider?> onPlay, onSelected, onStart, refund;
    private IDataBus? refundBus;
    private bool played, selected, started;

    public Tutorial4()
    {
        onPlay = (_, _) => played = true;
        onSelected = (_, _) => selected = true;
        onStart = (_, _) => started = true;
        refund = (_, data) => Refund(data);
    }

    public override bool forbidClicks => false;
    public override bool forbidDrops => false;
    public override bool pauseGameTimer => false;
    public override bool pauseTasksManager => false;
    public override bool waitForGameStart => false;

    /// <summary>True while the lesson waits for its booster to be picked.</summary>
    public bool WaitingForBooster { get; private set; }

    protected override void PrepareSteps()
    {
        steps.Add(BoosterLesson);
        played = selected = started = false;
        if (!Due(GameState.restart)) return;
        // From the start, so that even the quickest Play opens the panel, and no press is missed between two frames.
        Forbid(StartPanelBase.SkipPanelAction);
        Forbid("StartGame");
        Forbid("UseBooster");
        dataBus?.OnSignal(GameActions.BtnPlayPressed, onPlay, ListenerGroup);
        dataBus?.OnSignal(GameActions.BoosterSelected, onSelected, ListenerGroup);
        dataBus?.OnSignal(GameActions.BtnStartPressed, onStart, ListenerGroup);
    }

    private bool Due(bool restart) => !restart && Stored(SkipKey) != 1;

    protected override void EndLesson()
    {
        WaitingForBooster = false;
        base.EndLesson();
    }

    private IEnumerator BoosterLesson()
    {
        if (!Due(restarting))
        {
            EndLesson();
            yield break;
        }
        var boosters = Scene?.FindFirst<StartGamePanelControl>()?.gainControl ?? Scene?.FindFirst<GainControl>();
        if (boosters?.boostersManager is { } service && !service.IsBoosterAvailable(LessonBooster))
        {
            Log.Warning("[Tutorial] Tutorial4: booster " + LessonBooster + " is not offered on this level; the lesson is skipped");
            EndLesson();
            yield break;
        }
        // A lesson about a booster the player has none of would open the shop instead: one is given.
        if (BoosterCharges.Get(Settings, LessonBooster) <= 0) BoosterCharges.Add(Settings, LessonBooster, 1);

        while (!played) yield return null;
        Forbid("ClosePanel");
        yield return Pause(1f);

        var overlay = tutorialManager;
        if (Element("Booster2") is { } row) overlay?.Highlight(row, new Vector2(800f, 300f), new Vector2(0f, 5f), 0f);
        yield return HintUntilTapped("house1_level04popup_tutorial01", OnScreen(new Vector2(-263f, 108f)));

        Lift("UseBooster");
        Hint("house1_level04popup_tutorial02", OnScreen(new Vector2(-263f, 108f)));
        yield return null;
        // Without an element of its own the finger goes to the lesson booster's tile on the panel.
        var tile = Element("Booster1") ?? LessonTile(boosters);
        if (tile is not null) ShowFinger(tile, StartPanelBoosterTutorial.ChoiceFinger, new Vector2(240f, 240f), Vector2.Zero, 0f, false);
        ListenForRefund();
        WaitingForBooster = true;
        while (!selected) yield return null;
        WaitingForBooster = false;

        overlay?.HideHint();
        HideFinger();
        Lift("StartGame");
        Hint("house1_level04popup_tutorial03", OnScreen(new Vector2(-666f, -308f)));
        yield return null;
        if (Element("ButtonStart") is { } button) ShowFinger(button, StartPanelBoosterTutorial.StartFinger, new Vector2(350f, 200f), Vector2.Zero, 0f, false);
        // Without a life Start cannot start the level: the panel must be free to close (the lesson comes again).
        while (!started && Lifes.CanStartLevel) yield return null;

        overlay?.HideHint();
        HideFinger();
        LiftAll();
        if (started) Store(SkipKey);
        else Log.Info("[Tutorial] Tutorial4: no life to start the level; the lesson ends and comes again next time");
    }

    private static Transform? LessonTile(GainControl? row) =>
        row is not null && LessonBooster < row.boosters.Count && row.boosters[LessonBooster].btnUse is { } tile && tile.IsAlive() ? tile.Transform : null;

    // One refund listener at most, however often the lesson runs: one use gives one charge back.
    private void ListenForRefund()
    {
        refundBus?.RemoveListener(GameActions.BoosterUsed, refund);
        refundBus = dataBus;
        refundBus?.OnSignal(GameActions.BoosterUsed, refund, RefundGroup);
    }

    private void Refund(IDataProvider? data)
    {
        var booster = -1;
        if (data is null || !data.Has("Booster", ref booster) || booster != LessonBooster) return;
        BoosterCharges.Add(Settings, LessonBooster, 1);
        refundBus?.ClearGroup(RefundGroup);
        refundBus = null;
    }
}
