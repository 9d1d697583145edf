using System.Collections;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Presentation.Widgets;

namespace Lumora.Game.Tutorials.Repeat;

/// <summary>
/// The cooked-food hint for the dishes in <see cref="targetFoods"/>: the fridge, its ingredient
/// buttons (a wrong pick first, then the missing ones) and its result, the oven with the raw
/// dish, then the character with the cooked one (a carried baby: its chair).
/// </summary>
public class RepeatFoodTutorial : RepeatTutorialBase
{
    /// <summary>The cooked dishes (the needs' food names) this kind serves.</summary>
    public List<string> targetFoods = new();

    public Oven? oven;
    public Frige? frige;
    public SpriteButton? frigeOpener;
    public BabyChair? chair;
    public List<IngredientButton> ingredientsButtons = new();
    public IClickable? take;
    public SceneObject? frigeMenu;

    private Character? character;
    private string cooked = string.Empty;

    /// <summary>The raw dish to bring to the oven; empty until worked out.</summary>
    public string targetFood { get; private set; } = string.Empty;

    /// <summary>What to pick in the fridge for <see cref="targetFood"/>.</summary>
    public List<string> ingredients { get; private set; } = new();

    protected override bool IsAppropriateNeedInner(Need need) => FoodNameOf(need) is { } name && targetFoods.Contains(name);

    private static string? FoodNameOf(Need need) => need switch
    {
        FoodNeed food => food.foodName,
        RunnerNeed runner => runner.foodName,
        _ => null,
    };

    protected override void InitInner()
    {
        oven = FindItem<Oven>("Oven");
        frige = Frige.instance.IsAlive() ? Frige.instance : Scene?.FindFirst<Frige>();
        chair = FindItem<BabyChair>("BabyChair");
        if (!frige.IsAlive()) return;
        frigeOpener = frige.GetComponent<SpriteButton>();
        ingredientsButtons = new List<IngredientButton>(frige.ingredientButtons);
        take = frige.result.IsAlive() ? frige.result.SceneObject.GetComponent<IClickable>() : null;
        frigeMenu = frige.frigeMenu;
    }

    /// <summary>The first ingredient of the oven's first recipe for <paramref name="cookedName"/>; none without one.</summary>
    public string? GetTargetFood(string? cookedName)
    {
        if (oven is null) return null;
        foreach (var receipt in oven.receipts)
            if (receipt is not null && string.Equals(receipt.foodName, cookedName, StringComparison.Ordinal))
                return receipt.ingredients.Count > 0 ? receipt.ingredients[0] : null;
        return null;
    }

    /// <summary>What the fridge needs picked to make <paramref name="food"/>: its recipes' ingredients, or in recipe mode the dish itself.</summary>
    public List<string> GetIngredients(string? food)
    {
        var list = new List<string>();
        if (frige is null || string.IsNullOrEmpty(food)) return list;
        foreach (var receipt in frige.receipts)
        {
            if (receipt is null || !string.Equals(receipt.foodName, food, StringComparison.Ordinal)) continue;
            if (frige.mode != 0) list.Add(receipt.foodName);
            else list.AddRange(receipt.ingredients);
        }
        return list;
    }

    public bool IsIngredient(Food? food) => food is { cooked: false } && !string.IsNullOrEmpty(targetFood) && string.Equals(food.foodType, targetFood, StringComparison.Ordinal);

    public bool CheckPlayerHaveIngredients() => IsIngredient(player?.leftHand as Food) || IsIngredient(player?.rightHand as Food);

    public bool PlayerHaveFood() => IsCookedTarget(player?.leftHand as Food) || IsCookedTarget(player?.rightHand as Food);

    private bool IsCookedTarget(Food? food) => food is { cooked: true } && string.Equals(food.foodType, "Cooked" + targetFood, StringComparison.Ordinal);

    public bool IsFrigeOpened() => frige is { opened: true };

    public bool IsIngredientInList(string name) => ingredients.Contains(name);

    public bool IsNeedFoodTypeCooking() => oven is { cooking: true } && oven.nowCooking.Contains(targetFood);

    /// <summary>Writes the current target to the log.</summary>
    public void Check() => Lumora.Engine.Diagnostics.Log.Info("[Tutor] target " + (targetObject?.clickableID ?? "none"));

    protected override IEnumerator JobInner()
    {
        character = Need?.GetComponent<Character>();
        cooked = Need is null ? string.Empty : FoodNameOf(Need) ?? string.Empty;
        targetFood = string.Empty;
        ingredients = new List<string>();
        while (!NeedIsOver)
        {
            ClearTarget();
            if (NeedHasStarted) Evaluate();
            yield return null;
        }
    }

    private void Evaluate()
    {
        Trace("[Tutor] step1");
        if (string.IsNullOrEmpty(targetFood))
        {
            Trace("[Tutor] step2");
            targetFood = GetTargetFood(cooked) ?? string.Empty;
            ingredients = GetIngredients(targetFood);
        }
        else if (PlayerHaveFood())
        {
            Trace("[Tutor] step3");
            if (character is Baby baby) Point(ChairOrBaby(baby, chair));
            else Point(character, 0f, 1.132f);
        }
        else if (IsNeedFoodTypeCooking()) ClearTarget();
        else if (CheckPlayerHaveIngredients())
        {
            Trace("[Tutor] step4");
            Point(oven, 0.236f, -1.151f);
        }
        else if (IsFrigeOpened())
        {
            Trace("[Tutor] step5");
            Point(FridgeButton() ?? take);
        }
        else
        {
            var skip = take is not null && CommandBuffer.Instance is { } queue && queue.IsObjectInQueue(take.SceneObject);
            Trace("[Tutor] skip? " + (skip ? "True" : "False"));
            if (!skip) Point(frigeOpener);
        }
    }

    // A wrongly picked ingredient first (to take it out again), then the first one still missing.
    private IClickable? FridgeButton()
    {
        foreach (var b in ingredientsButtons)
            if (b.IsAlive() && !IsIngredientInList(b.ingredientName) && b.inIcon.IsAlive() && b.inIcon.ActiveSelf) return b.button;
        foreach (var b in ingredientsButtons)
            if (b.IsAlive() && IsIngredientInList(b.ingredientName) && !(b.inIcon.IsAlive() && b.inIcon.ActiveSelf)) return b.button;
        return null;
    }
}
