using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// The kitchen as a player works it for a dish: the raw food of the dish from the fridge (open it,
/// pick the recipe's ingredients, take the result) or an apple from the basket, washed at the sink
/// when dirty, then into the oven, whose dish comes into her hand. It reads the recipes the house
/// shows (the oven's and the fridge's) and decides nothing the game decides.
/// </summary>
public static class KitchenChain
{
    public const string Apple = "Apple";

    /// <summary>The raw food type the oven makes <paramref name="dish"/> of: its recipe's, else what follows "Cooked".</summary>
    public static string? RawFor(string dish)
    {
        if (FindOven() is { } oven)
            foreach (var recipe in oven.receipts)
                if (recipe.foodName == dish && recipe.ingredients.Count == 1) return recipe.ingredients[0];
        return dish.StartsWith("Cooked", StringComparison.Ordinal) && dish.Length > "Cooked".Length ? dish["Cooked".Length..] : null;
    }

    /// <summary>Whether <paramref name="item"/> is <paramref name="raw"/> food the oven still takes.</summary>
    public static bool IsRaw(Item? item, string raw) =>
        item is Food { cooked: false } food && food.foodType == raw;

    /// <summary>Work on what she carries: raw food, clean, to the oven; a dirty one to the sink.</summary>
    public static PlayerAction? WorkOn(string raw, Player mother, AutoplayView view)
    {
        foreach (var hand in new[] { mother.leftHand, mother.rightHand })
        {
            if (!IsRaw(hand, raw)) continue;
            if (DirtyComponent.IsDirty(hand!)) return Tap(ItemsManager.Instance.Get("Sink"), view, "wash the " + raw);
            var oven = FindOven();
            if (oven is { cooking: true }) return PlayerAction.Wait("the oven is busy");
            return Tap(oven, view, "cook the " + raw);
        }
        return null;
    }

    /// <summary>With a hand free: an apple from the basket, or the raw food from the fridge's menu.</summary>
    public static PlayerAction Fetch(string raw, AutoplayView view)
    {
        if (raw == Apple) return Tap(ItemsManager.Instance.Get(Apples.UpgradeName), view, "take an apple");
        var fridge = Frige.instance;
        if (!fridge.IsAlive()) return PlayerAction.Wait("no fridge");
        if (fridge.isAnimationPlaying) return PlayerAction.Wait("the fridge's menu moves");
        if (!fridge.frigeMenu.IsAlive() || !fridge.frigeMenu.ActiveSelf) return Tap(fridge, view, "open the fridge for " + raw);
        var recipe = fridge.receipts.Find(r => r.foodName == raw);
        if (recipe is null) return PlayerAction.Wait("the fridge has no " + raw);
        foreach (var button in fridge.ingredientButtons)
        {
            if (!button.IsAlive() || string.IsNullOrEmpty(button.ingredientName)) continue;
            if (button.selected != recipe.ingredients.Contains(button.ingredientName))
                return Tap(button, view, (button.selected ? "put back " : "pick ") + button.ingredientName);
        }
        return fridge.result.IsAlive() && fridge.result.SceneObject.ActiveSelf
            ? Tap(fridge.result, view, "take the " + raw + " from the fridge")
            : PlayerAction.Wait("the fridge shows no " + raw);
    }

    private static Oven? FindOven() => ItemsManager.Instance.Get(Oven.UpgradeId)?.GetComponent<Oven>();

    private static PlayerAction Tap(Component? target, AutoplayView view, string why) =>
        target.IsAlive() ? PlayerAction.Tap(view.TapPoint(target.SceneObject), why) : PlayerAction.Wait("no place to " + why);
}
