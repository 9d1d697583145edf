using System.Collections;
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Presentation.Widgets;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// The cooking lesson of the porridge level, on every run: the baby asks for porridge, the mother
/// opens the fridge, picks the porridge, takes it, cooks it in the oven and brings it over. The
/// start panel's popup before it is the level's other script, <see cref="Tutorial5"/>.
/// </summary>
public sealed class PorridgeTutorial : LessonTutorial
{
    public const string PorridgeIngredient = "Porridge";

    // The fridge's menu opens over the fridge, left of the kitchen's middle: the hint that asks for
    // its porridge and its dish stands right of it, over the oven's wall, so the menu stays in sight.
    public static readonly Vector2 MenuHint = new(450, -150);

    /// <summary>The finger's shifts: its tip inside the fridge's foot (the hand below it, the door in view), on the menu's porridge and on its dish.</summary>
    public static readonly Vector2 DoorFinger = new(0, 0.23f), PorridgeFinger = FridgeParts.ButtonFinger, DishFinger = FridgeParts.DishFinger;

    /// <summary>The oven's finger, its tip inside the oven's foot, and the baby's, its tip on her in the high chair.</summary>
    // This house's oven stands on its feet: the tip just above its position leaves its door in view.
    public static readonly Vector2 OvenFinger = new(0f, 0.13f), BabyFinger = Tutorial1.BabyFinger;

    /// <summary>The baby's porridge need the lesson schedules.</summary>
    public Need? porridgeNeed;

    public override bool waitForGameStart => false;

    protected override void PrepareSteps()
    {
        steps.Add(Step1);
        steps.Add(Step2);
        steps.Add(Step3);
    }

    protected override void EndLesson()
    {
        base.EndLesson();
        if (Frige.instance.IsAlive()) Frige.instance!.closeOnClick = true;
    }

    // The fridge: open it, pick the porridge, take the result.
    private IEnumerator Step1()
    {
        while (!gameStarted) yield return null;
        yield return WaitForNewNeed(porridgeNeed, "Baby");
        if (currentNeed is not { } need) yield break;
        yield return Pause(0.5f);
        waitForHintClose = true;
        Hint("house1_level05_tutorial1", new Vector2(-370, -370), true);
        if (CharactersManager.Instance.Get(need.Character) is { } who && who.IsAlive()) tutorialManager?.Highlight(who.SceneObject.Transform, new Vector2(280, 280), new Vector2(0, 1.3f), 0f);
        while (waitForHintClose) yield return null;
        tutorialManager?.Unhighlight();

        var frige = Frige.instance;
        if (!frige.IsAlive())
        {
            Lumora.Engine.Diagnostics.Log.Warning("[Tutorial] PorridgeTutorial: the house has no fridge; the fridge lesson is skipped");
            yield break;
        }
        frige!.closeOnClick = false;
        var door = frige.GetComponent<SpriteButton>();
        Hint("house1_level05_tutorial2", new Vector2(-321, 146), false);
        yield return GuidedTap(door, t => ShowFinger(t, DoorFinger, new Vector2(200, 400), new Vector2(0, 0.25f), 0f, false));
        yield return Pause(0.5f);

        var porridge = PorridgeButton(frige);
        if (porridge is not null)
        {
            allowedItem = porridge;
            Hint("house1_level05_tutorial3", MenuHint, false);
            ShowFinger(porridge.SceneObject.Transform, PorridgeFinger, new Vector2(130, 130));
            waiting = true;
            while (waiting) yield return null;
        }

        var result = frige.result.IsAlive() ? frige.result!.SceneObject.GetComponent<IClickable>() : null;
        yield return GuidedTap(result, _ => ShowFinger(frige.result!.Transform, DishFinger, new Vector2(130, 130), Vector2.Zero, 0f, false), WatchArrival(idleFrames: 3));
        if (frige.IsAlive()) frige.closeOnClick = true;
    }

    // The oven cooks what she holds; the hint stays up while it cooks.
    private IEnumerator Step2()
    {
        yield return Pause(0.5f);
        var oven = FindItem<Oven>("Oven");
        Hint("house1_level05_tutorial4", new Vector2(-660, 57), false);
        // This house's oven stands on its feet: the ring sits on its door, not below it.
        yield return GuidedTap(oven, t => ShowFinger(t, OvenFinger, new Vector2(200, 200), new Vector2(0, 0.5f), 0f, false), WatchArrival(idleFrames: 3));
        Hint("house1_level05_tutorial5", new Vector2(-295, 50), false);
        yield return Pause(4f);
    }

    private IEnumerator Step3()
    {
        yield return null;
        var baby = CharactersManager.Instance.Get("Baby");
        yield return GuidedTap(baby, t => ShowFinger(t, BabyFinger, new Vector2(280, 280), new Vector2(0, 1.3f), 0f, false), WatchArrival(idleFrames: 3));
    }

    // The last porridge button of the menu, shown or not.
    private static SpriteButton? PorridgeButton(Frige frige)
    {
        IngredientButton? found = null;
        foreach (var button in frige.ingredientButtons)
            if (button.IsAlive() && string.Equals(button.ingredientName, PorridgeIngredient, StringComparison.Ordinal)) found = button;
        if (found is null)
        {
            Lumora.Engine.Diagnostics.Log.Warning("[Tutorial] PorridgeTutorial: the fridge has no porridge button");
            return null;
        }
        return found.button.IsAlive() ? found.button : found.GetComponent<SpriteButton>();
    }
}
