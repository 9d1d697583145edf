/*
 * Runs an Oven in a KitchenFixture scene, from the tap that offers food to the dish in the
 * player's hand. The constructor wires the dial, the use animation, the glow and an inactive dish
 * template. Tests then fill oven.receipts, put food in a hand, call Apply and step the fixture's
 * clock until oven.cooking turns false. The cases cover how the dish is named, how long cooking
 * takes, what is refused, which hand goes first, how one dish chains into the next and what a
 * reset undoes. Each test has its own fixture and oven, and Dispose tears the fixture down.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tests.Needs.HouseObjects;

public sealed class OvenTests : IDisposable
{
    private readonly KitchenFixture f = new();
    private readonly Oven oven;

    public OvenTests()
    {
        oven = f.Scene.CreateObject("Oven").AddComponent<Oven>();
        oven.cookTimerUI = f.Dial("OvenDial");
        oven.useAnimation = f.P.Sequence(true, "use");
        oven.cookingAnimation = f.Scene.CreateObject("Glow");
        oven.cookingAnimation.SetActive(false);
        var template = f.Scene.CreateObject("Dish");
        template.SetActive(false);
        oven.cookedFoodPrefab = template.AddComponent<Food>();
        // The fields above are all filled before this first frame runs, so no frame sees a
        // half-wired oven.
        f.Step();
    }

    public void Dispose() => f.Dispose();

    private void Recipe(string dish, params string[] ingredients) =>
        oven.receipts.Add(new OvenReceipt { foodName = dish, ingredients = ingredients.ToList() });

    /// <summary>
    /// Looks only in the hands and only at the cooked flag, so raw food still held never counts as
    /// the dish. Null means nothing is ready.
    /// </summary>
    private Food? Cooked() => f.P.Player.GetItemsInHands<Food>().FirstOrDefault(x => x.cooked);

    // Holds the raw food and cooks until a dish is in her hands; the seconds it took.
    private float Cook(Food raw, int hand = 0)
    {
        f.P.Hold(raw, hand);
        var start = f.Now;
        Assert.True(oven.Apply(raw, _ => { }));
        // Both conditions matter: the dish must be in a hand and the oven must also have finished,
        // otherwise a caller could check the oven's state halfway through the hand-over.
        Assert.True(f.StepUntil(() => Cooked() is not null && !oven.cooking), "no dish came out");
        return f.Now - start;
    }

    /// <summary>
    /// "A" passes over C, which also needs B, and gives P. "B" is only part of C, so it falls back
    /// to "Cooked" + "B". "Eggs" matches two recipes and the one added first, Omelette, wins.
    /// </summary>
    [Theory]
    [InlineData("A", "P")]
    [InlineData("B", "CookedB")]
    [InlineData("Apple", "CookedApple")]
    [InlineData("Eggs", "Omelette")]
    public void TheFirstRecipeOfExactlyTheRawFoodNamesTheDishElseItIsCookedAndTheRawType(string raw, string dish)
    {
        Recipe("C", "A", "B");
        Recipe("P", "A");
        Recipe("Omelette", "Eggs");
        Recipe("Scrambled", "Eggs");
        var food = raw == "Apple" ? f.Food<Apple>(raw) : f.Food(raw);

        Cook(food);

        var made = Cooked()!;
        Assert.Equal(dish, made.foodType);
        Assert.True(made.cooked);
        // Holds when the raw food is destroyed or when it is merely out of the left hand; either
        // way she no longer holds it there.
        Assert.False(food.IsAlive() && ReferenceEquals(f.P.Player.leftHand, food));
        Assert.Contains(made, oven.allCoockedFood);
        Assert.Empty(oven.nowCooking);
    }

    /// <summary>
    /// The oven starts at 3 s, its own upgrade replaces that with 2 s, and a booster of speed 2
    /// makes it 2 / 2 = 1 s.
    /// </summary>
    [Theory]
    [InlineData(false, false, 3f)]
    [InlineData(true, false, 2f)]
    [InlineData(true, true, 1f)]
    public void TheUpgradeSetsTheCookingTimeAndTheBoosterDividesItOnce(bool upgraded, bool boosted, float seconds)
    {
        if (upgraded) UpgradesSystem.Instance.ApplyUpgrade(KitchenFixture.Upgrade(Oven.UpgradeId, (Parameter.PrepareTime, 2f)));
        if (boosted) UpgradesSystem.Instance.ApplyUpgrade(KitchenFixture.Upgrade("InstantWork", (Parameter.Speed, 2f)));
        // Two resets in a row would expose a repeated division: the boosted case would fall from 1
        // s to 0.5 s or less.
        oven.Reset();
        oven.Reset();
        Assert.Equal(seconds, oven.prepareTime);

        // The use animation's last round (0.3 s) ends before the hand-over.
        Assert.InRange(Cook(f.Food("Bacon")), seconds, seconds + 0.3f + 3 * KitchenFixture.Frame);
    }

    [Theory]
    [InlineData("dirty")]
    [InlineData("cooked")]
    [InlineData("item")]
    [InlineData("empty")]
    public void DirtyOrCookedFoodOrNoFoodIsRefused(string held)
    {
        // "item" and "empty" both offer a bottle, which is not Food. They differ below, where
        // "empty" only gets an owner and is never put in a hand.
        var offered = held switch
        {
            "dirty" => f.Food<Apple>("Apple", dirty: true),
            "cooked" => f.Food("CookedBacon"),
            _ => (Lumora.Game.Characters.Items.Item)f.P.Item("Bottle"),
        };
        // The type name and the cooked flag are separate values, so the flag is set by hand.
        if (offered is Food { foodType: "CookedBacon" } food) food.cooked = true;
        if (held != "empty") f.P.Hold(offered);
        else offered.owner = f.P.Player;

        Assert.False(oven.Apply(offered, _ => { }));
        Assert.False(oven.cooking);
        Assert.Empty(oven.nowCooking);
    }

    [Fact]
    public void WithAnAppleLeftAndBaconRightTheBaconIsCookedFirstIntoTheRightHand()
    {
        var apple = f.Food<Apple>("Apple");
        var bacon = f.Food("Bacon");
        // Hand 0 is the left and hand 1 the right, as the checks on leftHand and rightHand below
        // rely on.
        f.P.Hold(apple, 0);
        f.P.Hold(bacon, 1);

        Assert.True(oven.Apply(apple, _ => { }));
        // The apple was offered, yet the bacon in the right hand goes in. nowCooking lists raw
        // type names, not dishes.
        Assert.Equal(new[] { "Bacon" }, oven.nowCooking);
        // Food being cooked is locked in the hand; the lock is what keeps it there until the dish
        // replaces it.
        Assert.False(bacon.canBeDroped);
        Assert.True(f.StepUntil(() => !oven.cooking));

        Assert.Same(apple, f.P.Player.leftHand);
        Assert.Equal("CookedBacon", ((Food)f.P.Player.rightHand!).foodType);
        // A second dish is refused while one cooks, never chained with the same raw item.
        Assert.True(oven.Apply(apple, _ => { }));
        Assert.False(oven.Apply(apple, _ => { }));
        Assert.Equal(new[] { "Apple" }, oven.nowCooking);
    }

    [Fact]
    public void ATapOnTheOvenQueuedWhileCookingChainsTheNextDishWithoutEndingTheUseAnimation()
    {
        var apple = f.Food<Apple>("Apple");
        var bacon = f.Food("Bacon");
        f.P.Hold(apple, 0);
        f.P.Hold(bacon, 1);
        var buffer = CommandBuffer.Instance!;
        // The queued commands do nothing themselves; the oven only reads their info and data. The
        // test makes the Apply calls that the taps would lead to.
        Assert.True(buffer.Add(new Command(_ => { }) { info = "Cooking" }));
        Assert.True(oven.Apply(bacon, _ => { }));
        f.Step(2);
        // This command carries the oven's own scene object under "Object" and is queued while the
        // bacon still cooks, which is what announces a next dish.
        Assert.True(buffer.Add(new Command(_ => { }) { info = "Interact with Oven", data = new DataBox("Object", oven.SceneObject) }));

        Assert.True(f.StepUntil(() => !oven.cooking));
        // The apple is locked before its own Apply, and the use animation is still current, so
        // there is no gap between the two dishes in which she could drop it.
        Assert.False(apple.canBeDroped);
        Assert.True(f.P.Player.currentAnimation is { outdated: false });
        Assert.True(oven.Apply(apple, _ => { }));
        Assert.True(f.StepUntil(() => !oven.cooking));
        // Sorted by ordinal so that the check does not depend on which hand holds which dish.
        Assert.Equal(new[] { "CookedApple", "CookedBacon" }, f.P.Player.GetItemsInHands<Food>().Select(x => x.foodType).OrderBy(x => x, StringComparer.Ordinal));
    }

    [Fact]
    public void AResetStopsTheCookingAndTakesEveryDishOutOfHerHandsBeforeDestroyingIt()
    {
        var made = Cook(f.Food("Bacon"));
        var dish = Cooked()!;
        var eggs = f.Food("Eggs");
        f.P.Hold(eggs, 1);
        var outcomes = new List<bool>();
        // At this point the finished bacon is in the left hand and the eggs are cooking in the
        // right, so one reset meets both a dish and a running job.
        Assert.True(oven.Apply(eggs, outcomes.Add));
        f.Step(2);

        oven.Reset();
        // Five seconds is longer than the 3 s of cooking, so a job that survived the reset would
        // have reported true or produced a dish by now.
        f.StepSeconds(5f);

        Assert.Equal(new[] { false }, outcomes);
        Assert.False(oven.cooking);
        Assert.False(oven.cookTimerUI!.IsShown);
        Assert.False(oven.cookingAnimation!.ActiveSelf);
        Assert.Null(f.P.Player.leftHand);
        Assert.False(dish.IsAlive());
        // Only dishes are taken away: the raw eggs stay in the hand and their lock is released.
        Assert.Same(eggs, f.P.Player.rightHand);
        Assert.True(eggs.canBeDroped);
        Assert.Empty(oven.allCoockedFood);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(13, true)]
    public void BelowItsFirstLevelTheOvenCannotBeTapped(int level, bool open)
    {
        // The collider is added after the oven's first frame, so ApplyLevlNumber has to act on one
        // that was not there at set-up. Level 4 disables it and level 5 is the first to enable it.
        var area = oven.SceneObject.AddComponent<Lumora.Engine.Physics.BoxCollider2D>();
        oven.ApplyLevlNumber(level);
        Assert.Equal(open, area.Enabled);
    }
}
