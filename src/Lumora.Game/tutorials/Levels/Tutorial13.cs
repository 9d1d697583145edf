using System.Collections;
using System.Numerics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// Level 13's lesson: Helen comes to the door as Play is pressed; once the level has started she
/// wants a dish of dough and meat, and the player is led through the fridge (the fridge, the two
/// ingredients, the dish), the oven and the serving. The need is scheduled by the lesson with its
/// countdown frozen; the fridge's menu stays open while the ingredients are picked. Nothing is
/// stored: the lesson runs on every play of the level.
/// </summary>
public sealed class Tutorial13 : LessonTutorial
{
    public const string DoorPoint = "DoorOpen2";

    // The house's oven stands on its foot, its door half a unit up: the finger and the hole go there.
    private static readonly Vector2 OvenFinger = PorridgeTutorial.OvenFinger, OvenCircleShift = new(0f, 0.5f);

    // The tip just onto Helen's legs, the hand below her: her face and her wish stay in view.
    private static readonly Vector2 HelenFinger = new(0f, 0.31f);

    /// <summary>Helen's need of the dish (editor data).</summary>
    public FoodNeed? foodNeed;

    public override bool waitForGameStart => false;

    protected override void PrepareSteps()
    {
        steps.Add(Step0);
        steps.Add(Step1);
        steps.Add(Step2);
        steps.Add(Step3);
    }

    private IEnumerator Step0()
    {
        waiting = !restarting && !playPressed;
        while (waiting) yield return null;
        SchedulePoint("Helen", DoorPoint, 0.5f, 0);
        while (!gameStarted) yield return null;
    }

    protected override void OnPlayPressed()
    {
        base.OnPlayPressed();
        if (CurrentStep == 0) waiting = false;
    }

    private IEnumerator Step1()
    {
        yield return null;
        yield return WaitForNewNeed(foodNeed, "Helen");
        yield return HintUntilTapped("house1_level13_tutorial01", new Vector2(0f, 15f));

        var fridge = Frige.instance;
        if (!fridge.IsAlive())
        {
            Lumora.Engine.Diagnostics.Log.Error("[Tutorial] Tutorial13: the house has no fridge; the lesson goes on without it");
            yield break;
        }
        fridge.closeOnClick = false;
        Hint("house1_level13_tutorial02", new Vector2(-321f, 146f));
        yield return null;
        yield return GuidedTap(FridgeParts.Door(fridge), Finger(PorridgeTutorial.DoorFinger, new Vector2(200f, 400f), new Vector2(0f, 0.25f)));
        yield return new WaitSeconds(0.5f);

        yield return IngredientTap(fridge, "Dough");
        yield return IngredientTap(fridge, "Meat");
        var dish = fridge.result.IsAlive() ? fridge.result.GetComponent<Clickable>() : null;
        Hint("house1_level13_tutorial04", new Vector2(-330f, -380f));
        yield return null;
        // The tapped dish stays the one object allowed while the mother fetches it.
        yield return GuidedTap(dish, t => ShowFinger(fridge.result?.Transform ?? t, FridgeParts.DishFinger, new Vector2(130f, 130f), Vector2.Zero, 0f, false), WatchArrival(), clear: false, onTapped: HideGuide);
        fridge.closeOnClick = true;
    }

    private IEnumerator Step2()
    {
        yield return null;
        var oven = ItemsManager.Instance.Get<Oven>("Oven");
        Hint("house1_level13_tutorial05", new Vector2(-660f, 60f));
        yield return null;
        yield return GuidedTap(oven, Finger(OvenFinger, new Vector2(200f, 200f), OvenCircleShift), WatchArrival());
        while (oven.IsAlive() && oven.cooking) yield return null;
    }

    private IEnumerator Step3()
    {
        yield return null;
        var helen = CharactersManager.Instance.Get("Helen");
        Hint("house1_level13_tutorial06", new Vector2(0f, 60f));
        yield return null;
        yield return GuidedTap(helen, Finger(HelenFinger, new Vector2(280f, 400f), new Vector2(0f, 2.5f)), WatchArrival());
        yield return new WaitSeconds(4f);
        yield return HintUntilTapped("house1_level13_tutorial07", new Vector2(0f, 15f));
    }

    // The hint and the finger stay on until the next tap: the menu's picks follow one another.
    private IEnumerator IngredientTap(Frige fridge, string ingredient)
    {
        Hint("house1_level13_tutorial03", new Vector2(-330f, -380f));
        yield return null;
        yield return GuidedTap(FridgeParts.Ingredient(fridge, ingredient), Finger(FridgeParts.ButtonFinger, new Vector2(130f, 130f), Vector2.Zero), clear: false);
    }
}
