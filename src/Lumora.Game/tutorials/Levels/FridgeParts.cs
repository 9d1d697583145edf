using Lumora.Engine.Scenes;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Presentation.Widgets;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>The parts of the fridge the cooking lessons lead taps to: its door, its ingredient buttons and the dish.</summary>
public static class FridgeParts
{
    /// <summary>
    /// The finger's shift on a button of the menu (an ingredient, the dish) where the lesson's own
    /// shift would leave its tip beside it: the buttons stand on their middles and are small, so the
    /// tip touches each just above its foot and the hand hangs below, hiding none of its picture.
    /// </summary>
    public static readonly System.Numerics.Vector2 ButtonFinger = new(0f, -0.15f);

    /// <summary>The fridge's own button, which opens its menu.</summary>
    public static IClickable? Door(Frige? fridge) => fridge.IsAlive() ? fridge.GetComponent<SpriteButton>() : null;

    /// <summary>The sprite button of the fridge's last ingredient button named <paramref name="name"/>, inactive ones included.</summary>
    public static IClickable? Ingredient(Frige? fridge, string name)
    {
        if (!fridge.IsAlive()) return null;
        IClickable? found = null;
        var buttons = new List<IngredientButton>();
        fridge.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var button in buttons)
            if (string.Equals(button.ingredientName, name, StringComparison.Ordinal) && button.button is { } sprite) found = sprite;
        return found;
    }

    /// <summary>The clickable of the fridge's result picture.</summary>
    public static IClickable? Dish(Frige? fridge) =>
        fridge.IsAlive() && fridge.result.IsAlive() ? fridge.result.SceneObject.GetComponent<IClickable>() : null;
}
