/*
 * Taps the fridge of a shipped level and follows its menu through opening and closing, then checks
 * how ingredient lists fill the buttons. Each test must start the level before it reads
 * Frige.instance. After a tap the opened flag changes at once, while the menu's visibility and
 * alpha follow the clip over later steps, so the checks alternate between stepping and reading.
 */
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Testing.Autoplay;

namespace Lumora.Game.Tests.Needs;

/// <summary>The shipped fridge's menu in house 1's kitchen sample level, opened and closed by taps.</summary>
public sealed class FridgeMenuTests : IDisposable
{
    private readonly ShippedLevelFixture f = new("House1/Levels/Kitchen.asset");

    public void Dispose() => f.Dispose();

    /// <summary>
    /// AutoplayView is used just to work out where to tap the object, so it gets an empty list of
    /// moves.
    /// </summary>
    private void Tap(Component target) => f.Tap(new AutoplayView(Array.Empty<NeedMove>()).TapPoint(target.SceneObject));

    /// <summary>
    /// Inactive children are included so that the panel is also found while the menu is switched
    /// off.
    /// </summary>
    private static float PanelAlpha(Frige fridge) => fridge.frigeMenu!.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).First(r => r.SceneObject.Name == "Panel").Alpha;

    [Fact]
    public void TheMenuFadesInWhileTapsWaitAndFadesOutBeforeItGoes()
    {
        Assert.True(f.Start(), "the kitchen level did not start");
        var fridge = Frige.instance!;
        var menu = fridge.frigeMenu!;

        Tap(fridge);
        Assert.True(fridge.opened);
        Assert.True(fridge.isAnimationPlaying);
        // Two steps, because the sprites trail the clip by one and would not show a partial alpha
        // after the first.
        f.Host.Step(2);
        Assert.True(menu.ActiveSelf, "the appear clip did not switch the menu on");
        Assert.InRange(fridge.currentAlpha, 0.01f, 0.99f);
        // The sprites follow the clip's alpha a frame behind it.
        Assert.InRange(PanelAlpha(fridge), 0.01f, fridge.currentAlpha);

        // A tap on the fridge while the clip plays is ignored: the menu keeps opening.
        Tap(fridge);
        Assert.True(fridge.opened);
        Assert.True(f.Host.StepUntil(() => !fridge.isAnimationPlaying, 60), "the appear clip never ended");
        Assert.True(menu.ActiveSelf);
        Assert.Equal(1f, PanelAlpha(fridge), 3);

        var porridge = fridge.ingredientButtons.First(b => b.ingredientName == "Porridge");
        // An ingredient is selected before closing so that the next tap can be seen to clear the
        // selection.
        Tap(porridge);
        Assert.True(porridge.selected);

        Tap(fridge);
        Assert.False(fridge.opened);
        Assert.False(porridge.selected);
        f.Host.Step(2);
        Assert.True(menu.ActiveSelf, "the menu went before its fade");
        Assert.InRange(PanelAlpha(fridge), 0.01f, 0.99f);
        Assert.True(f.Host.StepUntil(() => !fridge.isAnimationPlaying, 60), "the disappear clip never ended");
        // The menu is checked one step after the clip has ended, which gives the switch-off time
        // to take effect.
        f.Host.Step();
        Assert.False(menu.ActiveSelf);
    }

    [Fact]
    public void AListOfIngredientsGoesToTheButtonsInOrderAndTheButtonsLeftOverAreCleared()
    {
        Assert.True(f.Start(), "the kitchen level did not start");
        var fridge = Frige.instance!;
        var cream = fridge.frigeIngredients.First(i => i.ingredient == "Cream");
        var meat = fridge.frigeIngredients.First(i => i.ingredient == "Meat");

        // Null leaves the fridge with its own ingredients, Porridge first.
        fridge.ApplyIngredients(null);
        Assert.Equal("Porridge", fridge.ingredientButtons[0].ingredientName);

        fridge.ApplyIngredients(new List<Frige.Ingredient> { meat, cream });
        // Two ingredients on six buttons leave four with an empty name, and the first of those is
        // also checked to be disabled.
        Assert.Equal(new[] { "Meat", "Cream", "", "", "", "" }, fridge.ingredientButtons.Select(b => b.ingredientName));
        Assert.Same(meat.icon, fridge.ingredientButtons[0].icon!.Sprite);
        Assert.False(fridge.ingredientButtons[2].button!.Enabled);
    }
}
