using System.Collections;
using System.Numerics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// Level 11's lesson of the baby's diaper. The first time, the diapers box and the changing table
/// come into the house (stored "SkipTutorial3" = 1); from then on they stand there from the start
/// of every load of the level. On every play two hints present them, then the player is led
/// through the change: the baby, the table, the box, the baby again, and at last the baby chair.
/// The diaper need is scheduled by the lesson itself with its countdown frozen.
/// </summary>
public sealed class Tutorial3 : LessonTutorial
{
    public const string AppearedKey = "SkipTutorial3";

    // The changing table and the diapers box stand on their positions: the tip goes up onto each,
    // not onto its foot or below it.
    private static readonly Vector2 TableFinger = new(0f, 0.13f), BoxFinger = new(0f, 0.09f);

    // The baby and her chair stand on their positions too: the tip goes up onto her and onto the
    // chair, as the first level's lesson points at them, not onto their feet.
    private static readonly Vector2 BabyFinger = new(0f, 0.15f), ChairFinger = Tutorial1.ChairFinger;

    /// <summary>The baby's diaper need scheduled by the lesson (editor data).</summary>
    public Need? diaperNeed;

    [NonSerialized] public DiapersBox? pampers;
    [NonSerialized] public BabyTable? babyTable;

    private readonly Action<GameActions, IDataProvider?> onModulesReady;

    public Tutorial3() => onModulesReady = (_, _) => PlaceArrivedObjects();

    public override bool waitForGameStart => false;

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        bus.RemoveListener(GameActions.AllModulesInitialized, onModulesReady);
        bus.OnSignal(GameActions.AllModulesInitialized, onModulesReady);
        base.Implement(bus, onFinish);
    }

    public override void Dispose()
    {
        dataBus?.RemoveListener(GameActions.AllModulesInitialized, onModulesReady);
        base.Dispose();
    }

    protected override void OnDestroy()
    {
        dataBus?.RemoveListener(GameActions.AllModulesInitialized, onModulesReady);
        base.OnDestroy();
    }

    protected override void PrepareSteps()
    {
        steps.Add(Step1_1);
        steps.Add(Step1_2);
        steps.Add(Step1_3);
        steps.Add(Step2);
        steps.Add(Step5);
    }

    // Once they have come in, the box and the table are in their final state at every load.
    private void PlaceArrivedObjects()
    {
        if (Stored(AppearedKey) != 1) return;
        pampers = ItemsManager.Instance.Get<DiapersBox>(DiapersBox.RegistryName);
        babyTable = ItemsManager.Instance.Get<BabyTable>(BabyTable.RegistryName);
        if (pampers.IsAlive())
        {
            if (pampers.trash.IsAlive()) pampers.trash.SceneObject.SetActive(false);
            // The box's own picture is its part to show: without it the box would be tappable but unseen.
            if (pampers.hoPlace.IsAlive()) pampers.hoPlace.SetActive(true);
            if (pampers.col.IsAlive()) pampers.col.Enabled = true;
        }
        if (babyTable.IsAlive())
        {
            if (babyTable.trash.IsAlive()) babyTable.trash.SceneObject.SetActive(false);
            if (babyTable.table.IsAlive())
            {
                babyTable.table.Enabled = true;
                babyTable.table.SceneObject.SetActive(true);
            }
            if (babyTable.clickable.IsAlive()) babyTable.clickable.SceneObject.SetActive(true);
        }
    }

    private IEnumerator Step1_1()
    {
        pampers = FirstBox();
        babyTable = ItemsManager.Instance.Get<BabyTable>(BabyTable.RegistryName);
        while (!gameStarted) yield return null;
        if (Stored(AppearedKey) != 1)
        {
            yield return new WaitSeconds(0.1f);
            if (pampers.IsAlive()) pampers.FirstAppearance();
            if (babyTable.IsAlive()) babyTable.FirstAppearance();
            Store(AppearedKey);
            yield return new WaitSeconds(2f);
        }
        if (pampers.IsAlive()) tutorialManager?.Highlight(pampers.Transform, new Vector2(250f, 250f), new Vector2(0f, 0.2f), 0f);
        yield return HintUntilTapped("house1_level11_tutorial01", new Vector2(220f, 149f));
        if (babyTable.IsAlive()) tutorialManager?.Highlight(babyTable.Transform, new Vector2(300f, 300f), Vector2.Zero, 0f);
        yield return HintUntilTapped("house1_level11_tutorial02", new Vector2(220f, 149f));
        HideGuide();

        yield return WaitForNewNeed(diaperNeed, "Baby");
        yield return new WaitSeconds(0.5f);
        yield return TapAndArrive(Baby(), "house1_level11_tutorial03", new Vector2(-200f, 10f), Tutorial1.BabyFinger, new Vector2(280f, 280f), new Vector2(0f, 1.3f));
    }

    private IEnumerator Step1_2()
    {
        yield return null;
        yield return new WaitSeconds(1f);
        yield return TapAndArrive(babyTable, "house1_level11_tutorial04", new Vector2(-345f, -205f), TableFinger, new Vector2(300f, 300f), Vector2.Zero);
    }

    private IEnumerator Step1_3()
    {
        yield return null;
        var box = ItemsManager.Instance.Get(DiapersBox.RegistryName);
        yield return TapAndArrive(box, "house1_level11_tutorial05", new Vector2(220f, 149f), BoxFinger, new Vector2(250f, 250f), new Vector2(0f, 0.2f));
    }

    private IEnumerator Step2()
    {
        yield return null;
        var baby = Baby();
        var need = baby?.currentNeed;
        yield return TapAndArrive(baby, "house1_level11_tutorial06", new Vector2(-145f, -182f), BabyFinger, new Vector2(280f, 280f), new Vector2(0f, 1.3f));
        while (need.IsAlive()) yield return null;
        yield return new WaitSeconds(0.5f);
        yield return HintUntilTapped("house1_level11_tutorial07", Vector2.Zero);
    }

    private IEnumerator Step5()
    {
        yield return null;
        var chair = ItemsManager.Instance.Get(BabyChair.RegistryName);
        yield return TapAndArrive(chair, "house1_level11_tutorial08", new Vector2(-200f, 0f), ChairFinger, new Vector2(200f, 200f), new Vector2(0f, 1f));
    }

    // The guided tap of this lesson: the hint, a frame later the finger; after the click the guide goes and the mother's walk is waited for.
    private IEnumerator TapAndArrive(Lumora.Game.Presentation.Input.IClickable? target, string key, Vector2 hint, Vector2 finger, Vector2 circle, Vector2 circleShift)
    {
        Hint(key, hint);
        yield return null;
        yield return GuidedTap(target, Finger(finger, circle, circleShift), WatchArrival());
    }

    private static Character? Baby() => CharactersManager.Instance.Get("Baby");

    private static DiapersBox? FirstBox()
    {
        foreach (var item in ItemsManager.Instance.All())
            if (item is DiapersBox box && box.IsAlive()) return box;
        return null;
    }
}
