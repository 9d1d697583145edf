using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Levels;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// One row of the recipe panel: the dish with its ingredients when every one of them is open at the
/// loaded level, otherwise a question mark over dimmed ingredient slots.
/// </summary>
public sealed class RecipeElement : Component
{
    /// <summary>Alpha of the slots of a recipe not yet open.</summary>
    public const float LockedAlpha = 0.25f;

    /// <summary>One ingredient position of the row.</summary>
    [Serializable]
    public sealed class IngredientSettings
    {
        public Image? backIcon;
        public Sprite? backAvailable;
        public Image? icon;
    }

    public Image? recipeIcon;
    public Image? questionIcon;
    public List<IngredientSettings> ingredientSettings = new();

    /// <summary>Every ingredient of the recipe was open at the level of the last <see cref="Init"/>.</summary>
    public bool available { get; private set; }

    /// <summary>
    /// Shows <paramref name="recipe"/>: an ingredient is open when a fridge record of its name opens
    /// at or below the loaded level's number. A recipe longer than the row shows the slots it has.
    /// </summary>
    public void Init(Frige.Receipt recipe, IReadOnlyList<Frige.Ingredient> ingredients)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        ArgumentNullException.ThrowIfNull(ingredients);
        if (recipeIcon is not null) recipeIcon.Sprite = recipe.resultIcon;
        var level = LevelController.Instance.loadedLevel?.levelNumber ?? 0;
        if (recipe.ingredients.Count > ingredientSettings.Count)
            Log.Warning($"[RecipeElement] The recipe {recipe.foodName} has {recipe.ingredients.Count} ingredients and its row {ingredientSettings.Count} slots; the rest are not shown.");

        // Each position counts once: a name listed twice in the fridge must not make up for a
        // position that is still locked.
        var open = 0;
        for (var i = 0; i < recipe.ingredients.Count; i++)
        {
            var found = Open(ingredients, recipe.ingredients[i], level);
            if (found is null) continue;
            open++;
            if (i < ingredientSettings.Count && ingredientSettings[i].icon is { } icon) icon.Sprite = found.icon;
        }
        available = open == recipe.ingredients.Count;

        PanelParts.SetActive(questionIcon?.SceneObject, !available);
        PanelParts.SetActive(recipeIcon?.SceneObject, available);
        DrawSlots(available);
        if (!available) return;
        for (var i = 0; i < recipe.ingredients.Count && i < ingredientSettings.Count; i++)
            if (ingredientSettings[i].icon is { } icon) icon.Enabled = true;
    }

    private static Frige.Ingredient? Open(IReadOnlyList<Frige.Ingredient> ingredients, string name, int level)
    {
        foreach (var ingredient in ingredients)
            if (ingredient is not null && string.Equals(ingredient.ingredient, name, StringComparison.Ordinal) && ingredient.openlevel <= level)
                return ingredient;
        return null;
    }

    private void DrawSlots(bool open)
    {
        var tint = Color.White.WithAlpha(open ? 1f : LockedAlpha);
        foreach (var slot in ingredientSettings)
        {
            if (slot.backIcon is { } back)
            {
                back.Sprite = slot.backAvailable;
                back.Color = tint;
            }
            if (slot.icon is { } icon) icon.Enabled = false;
        }
    }
}
