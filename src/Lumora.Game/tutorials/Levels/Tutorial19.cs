using System.Collections;
using System.Globalization;
using System.Numerics;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Needs;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// The lamp lesson of level 19: after Play the daughter walks in; once play has started a food
/// need is placed on her, the finger points at the lamp button of the level's screen ("Booster5"),
/// the lamp is the one booster that may be used (its charge is given back once), and then the
/// player taps the daughter to serve her by magic. A player with no lamp left is given one first,
/// so the lesson never waits on a use that only opens the shop. A stored "SkipLampTutorial" leaves it
/// without steps; the lesson only reads that flag, which the level's content stores once the lamp
/// has been used.
/// </summary>
public sealed class Tutorial19 : LessonTutorial
{
    protected override bool releasesHoldsOnReset => true;

    public const string SkipKey = "SkipLampTutorial";
    public const string UseBoosterAction = "UseBooster";

    /// <summary>The "BoosterIndex" of the lamp's button in the level's screen.</summary>
    public const int LampIndex = (int)BoosterType.LampBooster;

    // The tip inside the lamp button's upper edge, left of its middle: the button stands on the
    // screen's foot, so the overlay turns the hand over above it, and the lamp and its count stay in view.
    // The buttons are drawn at 0.6 of their size in the garden strip: the shift shrinks with them.
    private static readonly Vector2 LampFinger = new(-27f, 43f);

    /// <summary>Set when the lesson invites the player to use the lamp; kept for the rest of the scene.</summary>
    public bool allowUseBooster;

    /// <summary>The food need scheduled on the daughter.</summary>
    public FoodNeed? foodNeed;

    private readonly Action<GameActions, IDataProvider?> onPlay;
    private IDataBus? listened;

    public Tutorial19() => onPlay = (_, _) => waiting = false;

    public override bool waitForGameStart => false;

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        listened = bus;
        base.Implement(bus, onFinish);
    }

    protected override void PrepareSteps()
    {
        if (Stored(SkipKey) == 1) return;
        steps.Add(Step0);
        steps.Add(Step1);
        steps.Add(Done);
    }

    /// <summary>The lesson's booster gate: only the lamp, and only once the lesson has asked for it.</summary>
    public override bool IsActionAllowed(string action, IDataProvider? data)
    {
        var index = -1;
        data?.Has("BoosterIndex", ref index);
        CustomDebug.Log("[Tutorial] Is allowed " + action + " " + index.ToString(CultureInfo.InvariantCulture));
        return index == LampIndex && allowUseBooster;
    }

    private IEnumerator Step0()
    {
        waiting = !restarting;
        dataBus?.RemoveListener(GameActions.BtnPlayPressed, onPlay);
        dataBus?.OnSignal(GameActions.BtnPlayPressed, onPlay, string.Empty);
        // Play pressed before the step listened has started the game all the same.
        while (waiting && !gameStarted) yield return null;
        SchedulePoint("Daughter", "DoorOpen2", 0.5f, 0);
        while (!gameStarted) yield return null;
    }

    private IEnumerator Step1()
    {
        Forbid(UseBoosterAction);
        yield return null;
        yield return WaitForNewNeed(foodNeed, "Daughter");
        yield return HintUntilTapped("house1_level19_tutorial01", Vector2.Zero, true);
        GiveAChargeIfNone(LampIndex);
        Hint("house1_level19_tutorial02", new Vector2(372f, 28f), false, false);
        if (Element("Booster5") is { } lamp) ShowFinger(lamp, LampFinger, 120f);
        allowUseBooster = true;
        waiting = true;
        RefundNextUse(static _ => true, () => waiting = false);
        while (waiting) yield return null;
        HideGuide();
        yield return Pause(1.5f);
        Lift(UseBoosterAction);
        Hint("house1_level19_tutorial03", new Vector2(0f, 50f), false, true);
        yield return GuidedTap(CharacterNamed("Daughter"), Finger(Tutorial8.DaughterFinger, new Vector2(280f, 400f), new Vector2(-0.25f, 2.5f)), WatchArrival(idleFrames: 1, settleFrames: 1));
        yield return Pause(4f);
        yield return HintUntilTapped("house1_level19_tutorial04", Vector2.Zero, true);
    }

    protected override void OnDestroy()
    {
        listened?.RemoveListener(GameActions.BtnPlayPressed, onPlay);
        base.OnDestroy();
    }
}
