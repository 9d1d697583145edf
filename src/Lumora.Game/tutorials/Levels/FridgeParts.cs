using Lumora.Engine.Scenes;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Presentation.Widgets;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>The parts of the fridge the cooking lessons lead taps to: its door, its ingredient buttons and the dish.</summary>
public static class FridgeParts
{
    /// <summary>
    /// The finger's shift on an ingredient button of the menu where the lesson's own shift would
    /// leave its tip beside it: the buttons stand on their middles and are small, so the tip touches
    /// each just inside its lower edge and the hand hangs below, hiding none of its picture. On the
    /// menu's upper row the tip goes as far up instead (see <see cref="Placed"/>), for the hand
    /// below would hide the button under it.
    /// </summary>
    public static readonly System.Numerics.Vector2 ButtonFinger = new(0f, -0.19f);

    /// <summary>The finger's shift on the menu's dish: its tip inside its lower edge, the hand below the menu.</summary>
    public static readonly System.Numerics.Vector2 DishFinger = new(0f, -0.22f);

    /// <summary>
    /// Whether <paramref name="obj"/> is an ingredient button on the upper row of its fridge's menu
    /// (above the dish's middle) while the lower row shows buttons too: with the upper row alone
    /// (the early levels) nothing lies below it for the hand to hide.
    /// </summary>
    public static bool OnUpperRow(SceneObject obj)
    {
        if (obj.GetComponentInParent<IngredientButton>(includeInactive: true) is null) return false;
        if (obj.GetComponentInParent<Frige>(includeInactive: true) is not { result: { } dish } fridge || !dish.IsAlive()) return false;
        var middle = dish.Transform.Position.Y;
        if (obj.Transform.Position.Y <= middle) return false;
        foreach (var button in fridge.ingredientButtons)
            if (button.IsAlive() && button.SceneObject.ActiveInHierarchy && button.Transform.Position.Y < middle) return true;
        return false;
    }

    /// <summary>
    /// A finger's shift on <paramref name="obj"/> as the lesson gives it, turned upwards on a button
    /// of the menu's upper row: there the tip touches the button's upper edge and the hand (turned
    /// over by the overlay) lies above the menu instead of over the row below.
    /// </summary>
    public static System.Numerics.Vector2 Placed(SceneObject obj, System.Numerics.Vector2 shift) =>
        shift.Y < 0f && OnUpperRow(obj) ? new System.Numerics.Vector2(shift.X, -shift.Y) : shift;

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
