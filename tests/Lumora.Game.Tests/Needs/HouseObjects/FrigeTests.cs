/*
 * Builds a Frige by hand in a KitchenFixture scene and checks what its menu offers, shows, queues
 * and clears. The constructor wires the parts, connects the fridge to a bus, steps one frame and
 * applies level 13, so a test starts with four unlocked ingredients and a closed menu. Tests open
 * the menu with Open, select through the buttons' Switch, and read the outcome from Shown,
 * foodPrefab and prefabStorage. Level signals reach the fridge over the bus, while taps elsewhere
 * in the scene come through a named static event.
 */
using Lumora.Engine.Physics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Bus;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tests.Needs.HouseObjects;

/// <summary>
/// xUnit creates a new instance for each test case, so selections and queued food do not carry over
/// from one case to the next.
/// </summary>
public sealed class FrigeTests : IDisposable
{
    /// <summary>
    /// Static because the sprite field initialisers call Picture before the constructor body runs,
    /// and a field initialiser can use only static members.
    /// </summary>
    private static readonly Texture texture = new("fridge", 8, 8);
    private readonly KitchenFixture f = new();
    private readonly Frige fridge;
    private readonly DataBus bus = new();
    private readonly Sprite green = Picture("green"), red = Picture("red"), normal = Picture("normal"), omelette = Picture("omelette");

    public FrigeTests()
    {
        var o = f.Scene.CreateObject("Fridge");
        fridge = o.AddComponent<Frige>();
        fridge.openCollider = o.AddComponent<BoxCollider2D>();
        fridge.frigeMenu = Part("Menu", o);
        fridge.frigeMenu.SetActive(false);
        // The result, the icons, the frame and the buttons are children of the menu object. The
        // tests read ActiveSelf, which is an object's own flag and does not depend on whether the
        // menu above it is active.
        fridge.result = Part("Result", fridge.frigeMenu).AddComponent<SpriteRenderer>();
        fridge.result.SceneObject.AddComponent<Clickable>();
        fridge.spoiledIcon = Part("Spoiled", fridge.frigeMenu).AddComponent<SpriteRenderer>();
        fridge.unknownObject = Part("Unknown", fridge.frigeMenu).AddComponent<SpriteRenderer>();
        fridge.resultFrame = Part("Frame", fridge.frigeMenu).AddComponent<SpriteRenderer>();
        fridge.wrong = Part("Wrong", fridge.frigeMenu);
        (fridge.greenFrame, fridge.redFrame, fridge.normalFrame) = (green, red, normal);
        var template = Part("Food", o);
        template.SetActive(false);
        fridge.foodPrefab = template.AddComponent<Food>();
        fridge.prefabStorage = o.AddComponent<ItemsQueue>();
        // The two recipes share no ingredient. Eggs alone can still become an Omelette, but Eggs
        // with Bread fits neither recipe, which is what separates "unknown" from "spoiled" in the
        // cases below.
        fridge.receipts.Add(new Frige.Receipt { foodName = "Omelette", ingredients = { "Eggs", "Milk" }, resultIcon = omelette, inHandIcon = omelette });
        fridge.receipts.Add(new Frige.Receipt { foodName = "Toast", ingredients = { "Bread" } });
        // The numbers are the levels that unlock each ingredient. The order matters too, because
        // the tests expect the buttons to offer the names in this order.
        foreach (var (name, level) in new[] { ("Eggs", 5), ("Milk", 5), ("Bread", 7), ("Meat", 13) })
        {
            fridge.frigeIngredients.Add(new Frige.Ingredient { ingredient = name, openlevel = level, name = name });
            var button = Part(name + "Button", fridge.frigeMenu).AddComponent<IngredientButton>();
            button.frige = fridge;
            button.icon = button.SceneObject.AddComponent<SpriteRenderer>();
            fridge.ingredientButtons.Add(button);
        }
        // The tests allow one frame for the menu to open or close, so the clip must not add a wait
        // of its own.
        fridge.menuClipTime = 0f;
        fridge.Connect(bus);
        f.Step();
        fridge.ApplyLevelSettings(13);
    }

    public void Dispose() => f.Dispose();

    private static Sprite Picture(string name) => new(name, texture);

    private SceneObject Part(string name, SceneObject parent) => f.Scene.CreateObject(name, parent);

    /// <summary>
    /// Matches the scene object's name, which stays the same when a level or mode changes the
    /// button's ingredientName. First throws if there is no such button.
    /// </summary>
    private IngredientButton Button(string name) => fridge.ingredientButtons.First(b => b.Name == name + "Button");

    private void Open()
    {
        fridge.Clicked();
        f.Step();
        Assert.True(fridge.frigeMenu!.ActiveSelf);
    }

    /// <summary>
    /// Checks in a fixed order, so if two of these objects were active at once only the earlier one
    /// would be reported.
    /// </summary>
    private string Shown() =>
        fridge.result!.SceneObject.ActiveSelf ? "result" : fridge.spoiledIcon!.SceneObject.ActiveSelf ? "spoiled" : fridge.unknownObject!.SceneObject.ActiveSelf ? "unknown" : "nothing";

    /// <summary>
    /// Each row gives the taps, the visible part, the frame, the wrong mark and the template's food
    /// type. An empty or partial selection stays "unknown" with no food type, and Milk before Eggs
    /// shows that the order of taps does not matter.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "unknown", "normal", false, "")]
    [InlineData(new[] { "Eggs" }, "unknown", "normal", false, "")]
    [InlineData(new[] { "Milk", "Eggs" }, "result", "green", false, "Omelette")]
    [InlineData(new[] { "Eggs", "Bread" }, "spoiled", "red", true, "Spoiled")]
    [InlineData(new[] { "Bread" }, "result", "green", false, "Toast")]
    [InlineData(new[] { "Eggs", "Eggs", "Eggs" }, "result", "green", false, "Toast")]
    public void TheSelectionShowsWhatItMakes(string[] taps, string shown, string frame, bool wrong, string food)
    {
        Open();
        // Three taps on the same button select it, unselect it and select it again: selected once.
        if (taps.Length == 3)
        {
            // The row's length chooses this branch and its names only set the number of taps, so a
            // new row of three different ingredients would still tap Eggs three times.
            foreach (var _ in taps) Button("Eggs").Switch();
            // This fourth tap takes Eggs out again, leaving Bread alone, which is why the row
            // expects Toast.
            Button("Eggs").Switch();
            Button("Bread").Switch();
        }
        else foreach (var name in taps) Button(name).Switch();

        Assert.Equal(shown, Shown());
        Assert.Equal(frame, fridge.resultFrame!.Sprite!.Name);
        Assert.Equal(wrong, fridge.wrong!.ActiveSelf);
        Assert.Equal(food, fridge.foodPrefab!.foodType);
        Assert.Equal(fridge.ingredients.Distinct().Count(), fridge.ingredients.Count);
    }

    [Fact]
    public void TheResultTapQueuesOneOmeletteAndClosesTheMenuAndTheNextTemplateIsFresh()
    {
        Open();
        Button("Eggs").Switch();
        Button("Milk").Switch();
        // Taken before the tap, because afterwards foodPrefab is a new object and the queued food
        // could no longer be compared by identity.
        var queued = fridge.foodPrefab!;

        fridge.result!.GetComponent<Clickable>()!.Clicked();
        f.Step();

        Assert.False(fridge.frigeMenu!.ActiveSelf);
        Assert.False(fridge.opened);
        Assert.Empty(fridge.ingredients);
        Assert.All(fridge.ingredientButtons, b => Assert.False(b.selected));
        Assert.NotSame(queued, fridge.foodPrefab);
        var taken = fridge.prefabStorage!.GetItem();
        Assert.Same(queued, taken);
        Assert.Equal("Omelette", ((Food)taken!).foodType);
        Assert.Same(omelette, taken.inHandIcon);
        // The second call finds the queue empty, so one tap queued one food.
        Assert.Null(fridge.prefabStorage.GetItem());
    }

    [Fact]
    public void ASpoiledOrUndecidedResultCannotBeTaken()
    {
        Open();
        // Eggs alone is undecided, and adding Bread spoils it. Both TakeFood calls must leave the
        // menu open and the queue empty.
        Button("Eggs").Switch();
        fridge.TakeFood();
        Button("Bread").Switch();
        fridge.TakeFood();

        Assert.True(fridge.frigeMenu!.ActiveSelf);
        Assert.Null(fridge.prefabStorage!.GetItem());
    }

    [Theory]
    [InlineData(GameActions.GameOver)]
    [InlineData(GameActions.Finish)]
    [InlineData(GameActions.Resetted)]
    public void AMenuLeftOpenAtTheLevelsEndOrASoftResetClosesAndItsQueueIsEmptied(GameActions signal)
    {
        Open();
        Button("Eggs").Switch();
        Button("Milk").Switch();
        // Puts an Omelette in the queue first, so the signal has something to clear besides the
        // reopened menu and its Bread.
        fridge.TakeFood();
        f.Step();
        Open();
        Button("Bread").Switch();

        // No frame is stepped after the signal, so closing and emptying must be finished when
        // Signal returns.
        bus.Signal(signal);

        Assert.False(fridge.frigeMenu!.ActiveSelf);
        Assert.False(fridge.opened);
        Assert.Empty(fridge.ingredients);
        Assert.Null(fridge.prefabStorage!.GetItem());
    }

    /// <summary>
    /// Unlock levels are inclusive: level 5 already offers Eggs and Milk, while level 4 is below
    /// the lowest threshold and offers nothing.
    /// </summary>
    [Theory]
    [InlineData(4, new string[0], false)]
    [InlineData(5, new[] { "Eggs", "Milk" }, true)]
    [InlineData(7, new[] { "Eggs", "Milk", "Bread" }, true)]
    [InlineData(13, new[] { "Eggs", "Milk", "Bread", "Meat" }, true)]
    public void IngredientsUnlockByLevelAndBelowItsFirstLevelTheFridgeDoesNothing(int level, string[] offered, bool tappable)
    {
        fridge.ApplyLevelSettings(level);
        Assert.Equal(tappable, fridge.openCollider!.Enabled);
        // A locked button has an empty ingredientName, so filtering those out leaves the offered
        // names in button order.
        Assert.Equal(offered, fridge.ingredientButtons.Select(b => b.ingredientName).Where(n => n.Length > 0));

        // Open calls Clicked directly and does not go through the collider, so the menu opens even
        // at level 4. Switching a locked button must then add nothing to the selection.
        Open();
        foreach (var button in fridge.ingredientButtons) button.Switch();
        Assert.Equal(offered, fridge.ingredients);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ATapOutsideTheFridgeClosesTheMenuUnlessSwitchedOffATapInsideNever(bool closeOnClick, bool staysOpen)
    {
        Open();
        fridge.closeOnClick = closeOnClick;
        var tap = Lumora.Game.Core.Events.EventDelegate.GetEvent(PlayerMovement.TapEventName);
        // The tapped object sits on a button under the menu, so it counts as inside and must not
        // close the menu even with closeOnClick on.
        tap.Trigger(new DataBox("Object", fridge.ingredientButtons[0].SceneObject.AddComponent<Clickable>()));
        Assert.True(fridge.frigeMenu!.ActiveSelf);

        // A null object is a tap that hit nothing, which counts as outside.
        tap.Trigger(new DataBox("Object", null));
        f.Step();
        Assert.Equal(staysOpen, fridge.frigeMenu.ActiveSelf);
    }

    [Fact]
    public void InRecipeModeChoosingASecondRecipeReplacesTheFirst()
    {
        fridge.mode = 1;
        // The level is applied again after the mode change so that the buttons are filled with
        // recipes: Omelette on the first, Toast on the second, and an empty name on the third
        // because there are only two recipes.
        fridge.ApplyLevelSettings(13);
        Open();
        fridge.ingredientButtons[0].Switch();
        fridge.ingredientButtons[1].Switch();

        Assert.Equal(new[] { "Toast" }, fridge.ingredients);
        Assert.False(fridge.ingredientButtons[0].selected);
        Assert.Equal("Toast", fridge.foodPrefab!.foodType);
        Assert.Equal("", fridge.ingredientButtons[2].ingredientName);
    }
}
