using System.Collections;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// The repair lesson of level 15: after Play the husband walks to the kitchen, the sink's hose
/// bursts (the repair is steered to the sink by hiding the other repair places for a moment), the
/// player taps the toolbox, then the husband, who takes the tools. "SkipTutorial15" is stored at
/// the first step and only decides that later loads find the toolbox in the house: the lesson
/// itself runs on every load. The repair places renamed while the need is placed are named back
/// on every way out, a reset or a destruction included.
/// </summary>
public sealed class Tutorial15 : LessonTutorial
{
    protected override bool releasesHoldsOnReset => true;

    public const string SkipKey = "SkipTutorial15";

    // The toolbox stands on its position with it at its middle: the tip goes up onto the box, not beside its foot.
    private static readonly Vector2 ToolboxFinger = new(0f, 0.06f);

    // The tip onto the husband's legs just above the drop button before his feet on the screen's
    // foot (lower, the button takes the tap), the hand below him: his face and his wish stay in view.
    private static readonly Vector2 HusbandFinger = new(0f, 0.55f);
    public const string RepairMark = "Repair", TempMark = "Temp", SinkName = "Sink";

    /// <summary>The toolbox placed in the house on later loads when the house has none.</summary>
    public Toolbox? toolbox;

    /// <summary>The repair scheduled on the husband.</summary>
    public Repair? repairNeed;

    private readonly List<(PointOfInterest point, int index)> renamed = new();
    private readonly Action<GameActions, IDataProvider?> onModulesInitialized;
    private readonly Action<GameActions, IDataProvider?> onPlay;
    private IDataBus? listened;

    public Tutorial15()
    {
        onModulesInitialized = (_, _) => PlaceToolbox();
        onPlay = (_, _) => waiting = false;
    }

    public override bool waitForGameStart => false;

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        // Kept for the scene: later loads of the level are soft resets of this same scene.
        listened = bus;
        bus.OnSignal(GameActions.AllModulesInitialized, onModulesInitialized, string.Empty);
        base.Implement(bus, onFinish);
    }

    protected override void PrepareSteps()
    {
        steps.Add(Step0);
        steps.Add(Step1);
        steps.Add(Step2);
        steps.Add(Done);
    }

    /// <summary>
    /// Later loads find a toolbox in the house: the house's own when it has one, else one made from
    /// <see cref="toolbox"/> under the house. Asked again it finds the one made before, so loads
    /// never pile toolboxes up.
    /// </summary>
    public void PlaceToolbox()
    {
        if (Stored(SkipKey) != 1) return;
        if (Scene?.FindFirst<Toolbox>() is { } present && present.IsAlive()) return;
        if (!toolbox.IsAlive())
        {
            Log.Warning("[Tutorial] Tutorial15: the house has no toolbox and none is set to place");
            return;
        }
        var house = House.instance.IsAlive() ? House.instance.SceneObject : null;
        var made = Scene!.Instantiate(toolbox.SceneObject, house);
        made.Name = Toolbox.UpgradeName;
        made.SetActive(true);
    }

    private IEnumerator Step0()
    {
        if (Stored(SkipKey) != 1) Store(SkipKey, 1);
        waiting = !restarting;
        dataBus?.RemoveListener(GameActions.BtnPlayPressed, onPlay);
        dataBus?.OnSignal(GameActions.BtnPlayPressed, onPlay, string.Empty);
        // Play pressed before the step listened has started the game all the same.
        while (waiting && !gameStarted) yield return null;
        SchedulePoint("Husband", "KitchenRoom1", 0.5f, 0);
        while (!gameStarted) yield return null;
    }

    private IEnumerator Step1()
    {
        yield return null;
        SteerRepairToTheSink();
        yield return WaitForNewNeed(repairNeed, "Husband");
        RestoreRepairMarks();
        yield return Pause(0.5f);
        yield return HintUntilTapped("house1_level15_tutorial01", new Vector2(-638f, 140f), true);
        yield return Pause(0.5f);
        Hint("house1_level15_tutorial02", new Vector2(0f, -100f), false, true);
        yield return GuidedTap(ItemNamed(Toolbox.UpgradeName), Finger(ToolboxFinger, new Vector2(220f, 200f), Vector2.Zero), WatchArrival(idleFrames: 1, settleFrames: 1));
    }

    private IEnumerator Step2()
    {
        yield return null;
        Hint("house1_level15_tutorial03", new Vector2(-267f, 95f), false, true);
        yield return GuidedTap(CharacterNamed("Husband"), Finger(HusbandFinger, new Vector2(260f, 420f), new Vector2(0.1f, 2.4f)), WatchArrival(idleFrames: 1, settleFrames: 1));
        yield return HintUntilTapped("house1_level15_tutorial04", new Vector2(-638f, 140f), true);
    }

    /// <summary>Every "Repair" place but the sink's reads "Temp" until <see cref="RestoreRepairMarks"/>.</summary>
    public void SteerRepairToTheSink()
    {
        RestoreRepairMarks();
        foreach (var point in PointOfInterest.points)
        {
            if (!point.IsAlive() || string.Equals(point.SceneObject.Name, SinkName, StringComparison.Ordinal)) continue;
            for (var i = 0; i < point.marks.Count; i++)
            {
                if (!string.Equals(point.marks[i], RepairMark, StringComparison.Ordinal)) continue;
                point.marks[i] = TempMark;
                renamed.Add((point, i));
            }
        }
    }

    public void RestoreRepairMarks()
    {
        foreach (var (point, index) in renamed)
            if (point.IsAlive() && index < point.marks.Count && string.Equals(point.marks[index], TempMark, StringComparison.Ordinal))
                point.marks[index] = RepairMark;
        renamed.Clear();
    }

    protected override void EndLesson()
    {
        RestoreRepairMarks();
        base.EndLesson();
    }

    protected override void OnDestroy()
    {
        listened?.RemoveListener(GameActions.AllModulesInitialized, onModulesInitialized);
        listened?.RemoveListener(GameActions.BtnPlayPressed, onPlay);
        base.OnDestroy();
    }
}
