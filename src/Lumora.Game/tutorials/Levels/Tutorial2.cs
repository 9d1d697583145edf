using System.Collections;
using System.Numerics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// The cooking lesson of level 7: the new dining set comes in (once: "SkipTutorial2"; until then
/// the level shows the old chairs), the mother
/// takes the daughter's dish from the fridge, bakes it in the oven and serves it, then does the
/// same for the baby's porridge while Ember looks on angrily. It runs every time the level is
/// played; only the dining set's entrance is shown once, and later loads show the new set at once.
/// The fridge's ingredients are data (<see cref="firstIngredients"/>, <see cref="secondIngredients"/>):
/// the taps follow the house's recipes.
/// </summary>
public sealed class Tutorial2 : LessonTutorial
{
    public const string SkipKey = "SkipTutorial2";
    public const string AngrySound = "character_amber_angry";

    private readonly WaitSeconds waitWhileFridgeAnimationComplete = new(0.5f);
    private readonly Action<GameActions, IDataProvider?> onModulesReady;
    private bool listening;

    /// <summary>The dining table whose new chairs and vase come in.</summary>
    public DiningTable? table { get; private set; }

    /// <summary>The daughter's dish.</summary>
    public Need? foodNeed;

    /// <summary>The baby's dish.</summary>
    public Need? foodNeed2;

    public SkeletalSequenceSettings? emberAngry;

    /// <summary>The fridge's ingredients of the daughter's dish, in the order tapped.</summary>
    public List<string> firstIngredients = new() { "Dough", "Rasp" };

    /// <summary>The fridge's ingredients of the baby's dish, in the order tapped.</summary>
    public List<string> secondIngredients = new() { "Porridge", "Rasp" };

    public Tutorial2() => onModulesReady = (_, _) => ShowNewSetWhenSeen();

    public override bool waitForGameStart => false;

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        // Stays for the scene's life: every later load of the level shows the new set from the start.
        if (!listening) bus.OnSignal(GameActions.AllModulesInitialized, onModulesReady);
        listening = true;
        base.Implement(bus, onFinish);
    }

    protected override void PrepareSteps()
    {
        steps.Add(Step1);
        steps.Add(Step2);
        steps.Add(Step3);
        steps.Add(Step5);
        steps.Add(Step6);
        steps.Add(Step7);
    }

    public override void Dispose()
    {
        dataBus?.RemoveListener(GameActions.AllModulesInitialized, onModulesReady);
        listening = false;
        base.Dispose();
    }

    // Before its entrance the level shows the old chairs, so that the new set can come in.
    private void ShowNewSetWhenSeen()
    {
        var seen = Stored(SkipKey) == 1;
        table = Scene?.FindFirst<DiningTable>();
        if (!table.IsAlive()) return;
        Show(table.chair1, seen);
        Show(table.chair2, seen);
        Show(table.vase, seen);
        Show(table.oldChairs, !seen);
    }

    private static void Show(Lumora.Engine.Rendering.SpriteRenderer? part, bool shown)
    {
        if (part.IsAlive()) part.SceneObject.SetActive(shown);
    }

    private IEnumerator Step1()
    {
        yield return null;
        while (!gameStarted) yield return null;
        SchedulePoint("Daughter", "DoorOpen2", 0f, -1);
        if (Stored(SkipKey) != 1)
        {
            table = Scene?.FindFirst<DiningTable>();
            if (table.IsAlive()) table.FirstAppearance();
            Store(SkipKey);
        }
        yield return Pause(1f);
        yield return HintUntilTapped("house1_level07_tutorial01", Vector2.Zero);
        yield return HintUntilTapped("house1_level07_tutorial02", Vector2.Zero);
        yield return FridgeDish(false, "house1_level07_tutorial03", firstIngredients, i => i == 0 ? null : "house1_level07_tutorial04", "house1_level07_tutorial05",
            FridgeParts.ButtonFinger, new Vector2(130f, 130f), FridgeParts.DishFinger, new Vector2(130f, 130f));
    }

    private IEnumerator Step2()
    {
        yield return Pause(0.5f);
        yield return OvenTap("house1_level07_tutorial06", new Vector2(-666f, 80f));
    }

    private IEnumerator Step3()
    {
        yield return WaitForNewNeed(foodNeed, "Daughter");
        Hint("house1_level07_tutorial07", OnScreen(new Vector2(0f, 40f)));
        yield return null;
        yield return GuidedTap(CharacterNamed("Daughter"), Finger(Tutorial8.DaughterFinger, new Vector2(280f, 400f), new Vector2(-0.25f, 2.5f)), WatchArrival(limit: 15f));
    }

    private IEnumerator Step5()
    {
        yield return null;
        yield return WaitForNewNeed(foodNeed2, "Baby");
        EmberAngry();
        if (CharacterNamed("Baby") is { } baby)
            tutorialManager?.Highlight(baby.SceneObject.Transform, new Vector2(280f, 280f), new Vector2(0f, 1.3f), 0f);
        yield return HintUntilTapped("house1_level07_tutorial08", Vector2.Zero);
        yield return HintUntilTapped("house1_level07_tutorial09", Vector2.Zero);
        tutorialManager?.Unhighlight();
        yield return FridgeDish(true, "house1_level07_tutorial10", secondIngredients, _ => "house1_level07_tutorial11", "house1_level07_tutorial11",
            FridgeParts.ButtonFinger, new Vector2(120f, 120f), FridgeParts.DishFinger, new Vector2(140f, 140f));
    }

    private IEnumerator Step6()
    {
        yield return null;
        yield return OvenTap("house1_level07_tutorial12", new Vector2(-666f, 70f));
    }

    private IEnumerator Step7()
    {
        yield return null;
        Hint("house1_level07_tutorial13", Vector2.Zero);
        yield return null;
        yield return GuidedTap(CharacterNamed("Baby"), Finger(Tutorial1.BabyFinger, new Vector2(280f, 280f), new Vector2(0f, 1.3f)), WatchArrival(limit: 15f));
        yield return Pause(0.5f);
        EmberAngry();
        yield return HintUntilTapped("house1_level07_tutorial14", Vector2.Zero);
    }

    /// <summary>
    /// The fridge, its ingredients one by one and the dish. <paramref name="ingredientHint"/> names
    /// the hint of each ingredient's tap (none: the one shown stays). The fridge menu stays open
    /// on taps elsewhere until the dish is taken.
    /// </summary>
    private IEnumerator FridgeDish(bool second, string fridgeHint, List<string> ingredients, Func<int, string?> ingredientHint, string dishHint,
        Vector2 ingredientShift, Vector2 ingredientCircle, Vector2 dishShift, Vector2 dishCircle)
    {
        var fridge = Frige.instance;
        if (fridge.IsAlive()) fridge.closeOnClick = false;
        Hint(fridgeHint, Vector2.Zero);
        yield return null;
        yield return GuidedTap(FridgeParts.Door(fridge), Finger(PorridgeTutorial.DoorFinger, new Vector2(200f, 400f), new Vector2(0f, 0.25f)), hideHint: second);
        yield return Pause(0.5f);
        if (second) yield return waitWhileFridgeAnimationComplete;
        for (var i = 0; i < ingredients.Count; i++)
        {
            if (ingredientHint(i) is { } key)
            {
                Hint(key, Vector2.Zero);
                yield return null;
            }
            yield return GuidedTap(FridgeParts.Ingredient(fridge, ingredients[i]), Finger(ingredientShift, ingredientCircle, Vector2.Zero), hideHint: false);
        }
        Hint(dishHint, Vector2.Zero);
        yield return null;
        // The dish stays the one object allowed while the mother fetches it.
        yield return GuidedTap(FridgeParts.Dish(fridge), Finger(dishShift, dishCircle, Vector2.Zero), WatchArrival(limit: 15f), clear: false, onTapped: HideGuide);
        if (fridge.IsAlive()) fridge.closeOnClick = true;
    }

    private IEnumerator OvenTap(string hint, Vector2 position)
    {
        var oven = ItemNamed("Oven") as Oven;
        Hint(hint, OnScreen(position));
        yield return null;
        yield return GuidedTap(oven, Finger(PorridgeTutorial.OvenFinger, new Vector2(180f, 400f), new Vector2(0.1f, -0.5f)), WatchArrival(limit: 15f), hideHint: false);
        while (oven.IsAlive() && oven.cooking) yield return null;
    }

    private void EmberAngry()
    {
        if (CharactersManager.Instance.Get("Ember") is { } ember && ember.IsAlive() && ember.animator.IsAlive() && emberAngry is not null)
            ember.animator.Play(emberAngry, static () => { });
        SFXPlayer.Play(AngrySound, false, true, 1f, 0);
    }
}
