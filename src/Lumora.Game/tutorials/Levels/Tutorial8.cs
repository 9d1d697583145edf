using System.Collections;
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// The lesson of level 8, once the game has started: a food need is placed on the daughter and the
/// mother is led through the fridge (its ingredients, then the dish), the oven and the delivery.
/// It runs every time the level is played. The fridge's ingredients are data
/// (<see cref="ingredients"/>), so the taps follow the house's recipes.
/// </summary>
public sealed class Tutorial8 : LessonTutorial
{
    // The finger placed on the daughter's position would touch her feet: its tip goes on her, as
    // the other lessons that point at her put it.
    /// <summary>
    /// The finger's shift on the daughter at the dining table: the tip onto her legs just above the
    /// drop button that stands before her feet on the screen's foot (lower, the button takes the
    /// tap), the hand below her; her face and her dial stay in view.
    /// </summary>
    public static readonly Vector2 DaughterFinger = new(0f, 0.5f);

    private static readonly string[] ingredientHints = { "house1_level08_tutorial02", "house1_level08_tutorial03" };


    /// <summary>The daughter's need (used as it is, not copied).</summary>
    public FoodNeed? foodNeed;

    /// <summary>The fridge's ingredients of the dish, in the order tapped.</summary>
    public List<string> ingredients = new() { "Cake", "Cream" };

    protected override void PrepareSteps()
    {
        steps.Add(Fridge);
        steps.Add(Oven);
        steps.Add(Delivery);
    }

    private IEnumerator Fridge()
    {
        yield return null;
        yield return WaitForNewNeed(foodNeed, "Daughter");
        yield return HintUntilTapped("house1_level08_tutorial01", Vector2.Zero);
        var fridge = Frige.instance;
        if (fridge.IsAlive()) fridge.closeOnClick = false;
        Hint("house1_level08_tutorial02", Vector2.Zero);
        yield return null;
        yield return GuidedTap(FridgeParts.Door(fridge), Finger(PorridgeTutorial.DoorFinger, Vector2.Zero, Vector2.Zero));
        yield return Pause(0.5f);
        for (var i = 0; i < ingredients.Count; i++)
        {
            Hint(ingredientHints[Math.Min(i, ingredientHints.Length - 1)], Vector2.Zero);
            yield return null;
            yield return GuidedTap(FridgeParts.Ingredient(fridge, ingredients[i]), Finger(FridgeParts.ButtonFinger, Vector2.Zero, Vector2.Zero));
        }
        Hint("house1_level08_tutorial04", Vector2.Zero);
        yield return null;
        yield return GuidedTap(FridgeParts.Dish(fridge), Finger(FridgeParts.DishFinger, new Vector2(120f, 120f), Vector2.Zero), WatchArrival(limit: 15f));
        if (fridge.IsAlive()) fridge.closeOnClick = true;
    }

    private IEnumerator Oven()
    {
        yield return null;
        var oven = ItemNamed("Oven") as Oven;
        Hint("house1_level08_tutorial05", Vector2.Zero);
        yield return null;
        yield return GuidedTap(oven, Finger(PorridgeTutorial.OvenFinger, Vector2.Zero, Vector2.Zero), WatchArrival(limit: 15f));
        while (oven.IsAlive() && oven.cooking) yield return null;
    }

    private IEnumerator Delivery()
    {
        yield return null;
        Hint("house1_level08_tutorial06", Vector2.Zero);
        yield return null;
        yield return GuidedTap(CharacterNamed("Daughter"), Finger(DaughterFinger, Vector2.Zero, Vector2.Zero), WatchArrival(limit: 15f));
        yield return HintUntilTapped("house1_level08_tutorial07", Vector2.Zero);
    }
}
