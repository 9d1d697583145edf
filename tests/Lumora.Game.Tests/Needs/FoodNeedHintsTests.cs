/*
 * Drives a food need's hints through arrivals of the mother and compares the resulting markers
 * with an expected string. The constructor lays the kitchen out along the x axis and points the
 * HintsManager singleton and the static TutorialManager at objects of its own. A typical test
 * creates the need with Hungry, fills the hands with Carry, reports an arrival through
 * OnTargetReached and reads the outcome with Hinted. The hands must be filled before the arrival
 * is reported, because the expected hints depend on what is held at that moment. Hinted recognises
 * objects by x alone, so objects that can be hinted need distinct x values.
 */
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Tests.Characters.Navigation;
using Lumora.Game.Tests.Needs.HouseObjects;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Tests.Needs;

/// <summary>
/// A kitchen in a row (the apples, the fridge with its shelf, the oven, the sink, the character,
/// the baby's chair), a hungry character, and the mother arriving somewhere with something in her
/// hands: which objects get a marker, and whether the hands display pops its bubble.
/// </summary>
public sealed class FoodNeedHintsTests : IDisposable
{
    private readonly KitchenFixture f = new();
    private readonly Oven oven;
    private readonly SceneObject fridge, shelf, sink, apples, chair;
    private readonly Animator hands;

    public FoodNeedHintsTests()
    {
        var marker = new SceneObject("Marker");
        var bubble = new SceneObject("Bubble");
        bubble.SetParent(marker);
        marker.AddComponent<HintMarker>().bubble = bubble;
        // The prefab goes in with its HintMarker and bubble already linked, because Hinted later
        // reads the pooled markers of this same HintsManager instance.
        HintsManager.Instance.hintPrefab = marker;
        var display = f.Scene.CreateObject("HandsUI");
        hands = display.AddComponent<Animator>();
        // The animator starts disabled so that Hinted can take an enabled one as the sign that the
        // hands bubble was popped.
        hands.Enabled = false;
        // Elements are registered through static calls, so the registry is emptied first and
        // HandsElement then leads to this test's display.
        TutorialManager.ClearElements();
        var element = display.AddComponent<TutorialElement>();
        element._ID = HintsManager.HandsElement;
        TutorialManager.RegisterElement(element);

        apples = At(f.Scene.CreateObject("Apples"), -8);
        apples.AddComponent<Apples>();
        fridge = At(f.Scene.CreateObject("Fridge"), -5);
        var frige = fridge.AddComponent<Frige>();
        var menu = f.Scene.CreateObject("Menu", fridge);
        menu.SetActive(false);
        frige.frigeMenu = menu;
        // The shelf is a child of the fridge but has its own x, half a unit away and far beyond
        // the 0.01 tolerance in Hinted. A marker put on the shelf would therefore not pass for one
        // on the fridge: it would match no named object, and First would throw.
        shelf = At(f.Scene.CreateObject("Shelf", fridge), -5.5f);
        frige.result = f.Scene.CreateObject("Result", menu).AddComponent<Lumora.Engine.Rendering.SpriteRenderer>();
        // Parenting aside, this provider is the link set here between the fridge and its shelf,
        // the object that rows with "Shelf" use as the arrival target.
        frige.result.SceneObject.AddComponent<Clickable>().provider = shelf;
        oven = At(f.Scene.CreateObject("Oven"), -3).AddComponent<Oven>();
        var dish = f.Scene.CreateObject("Dish");
        dish.SetActive(false);
        oven.cookedFoodPrefab = dish.AddComponent<Food>();
        oven.cookTimerUI = f.Dial("OvenDial");
        sink = f.P.Item("Sink", x: 3f).SceneObject;
        chair = f.P.Item(BabyChair.RegistryName, x: 9f).SceneObject;
        f.Step();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Returns the object it moved, so creation, placement and assignment fit in one expression.
    /// </summary>
    private static SceneObject At(SceneObject o, float x)
    {
        o.Transform.Position = new Vector3(x, 0, 0);
        return o;
    }

    private static SceneObject At(Component c, float x) => At(c.SceneObject, x);

    // The hungry character: the daughter, or the baby in the given state.
    private T Hungry<T>(string who, string foodName) where T : FoodNeed, new()
    {
        // "Baby", "BabyOnChair" and "BabyOnTable" all give an object named "Baby"; anything else
        // gives "Daughter". It stands at x = 6, between the sink at 3 and the chair at 9, where no
        // other marker target lies.
        var character = At(f.Scene.CreateObject(who.StartsWith("Baby", StringComparison.Ordinal) ? "Baby" : "Daughter"), 6);
        if (who != "Daughter")
        {
            var baby = character.AddComponent<Baby>();
            baby.Enabled = false;
            // A plain "Baby" falls through to Walking. The state is set before StartHints and any
            // arrival, since the expected hints differ between a baby on the chair and one that is
            // not.
            baby.state = who == "BabyOnChair" ? Baby.State.OnChair : who == "BabyOnTable" ? Baby.State.OnTable : Baby.State.Walking;
        }
        var need = character.AddComponent<T>();
        need.foodName = foodName;
        f.Step();
        need.StartHints();
        return need;
    }

    /// <summary>
    /// Puts the comma-separated things into hands 0, 1 and so on, in the order written.
    /// "lollipop,X" puts a lollipop in hand 0 and raw food of type X in hand 1. An empty string
    /// yields no entries and leaves the hands empty. The hand number also keeps the names of two
    /// toys apart, and a word without a case of its own becomes the type of a raw food.
    /// </summary>
    private void Carry(string carried)
    {
        var hand = 0;
        foreach (var what in carried.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            Item item = what switch
            {
                "lollipop" => f.P.Item<Lollipop>("Lollipop"),
                "toy" => f.P.Item("Toy" + hand),
                "dirty" => f.Food<Apple>("Apple", dirty: true),
                "clean" => f.Food<Apple>("Apple"),
                "dish" => Cooked("CookedB"),
                "cookedX" => Cooked("CookedX"),
                _ => f.Food(what),
            };
            f.P.Hold(item, hand++);
        }
    }

    /// <summary>
    /// Sets the cooked flag as well as the type, which sets a finished dish apart from the raw food
    /// that Carry makes by default.
    /// </summary>
    private Food Cooked(string type)
    {
        var dish = f.Food(type);
        dish.cooked = true;
        return dish;
    }

    /// <summary>
    /// Names without a case of their own, "Apples" included, lead to the apples, so a misspelt name
    /// in a row would quietly test an arrival there.
    /// </summary>
    private SceneObject Target(FoodNeed need, string name) => name switch
    {
        "Character" => need.SceneObject,
        "Oven" => oven.SceneObject,
        "Shelf" => shelf,
        "Sink" => sink,
        _ => apples,
    };

    // Which objects carry a shown marker, by name, in the kitchen's order; "+hands" for the bubble.
    private string Hinted(FoodNeed need)
    {
        // The array order decides the order of names in the result, so expected strings must list
        // the fridge before the oven and the chair last.
        var named = new[] { apples, fridge, oven.SceneObject, sink, need.SceneObject, chair };
        // Inactive pool entries are skipped, since markers stay in the pool while hidden. A shown
        // marker that stands on none of the named objects makes First throw, so a misplaced marker
        // fails the test.
        var shown = HintsManager.Instance.Pool.Where(m => m.ActiveSelf).Select(m => named.First(o => MathF.Abs(o.Transform.Position.X - m.Transform.Position.X) < 0.01f));
        // Filtering the objects, not the markers, means that two markers on one object give its
        // name once.
        var names = named.Where(shown.Contains).Select(o => o == need.SceneObject ? "Character" : o.Name).ToList();
        if (hands.Enabled) names.Add("+hands");
        return string.Join(",", names);
    }

    /// <summary>
    /// For CookedB the ingredient is B: at the character, B in hand points to the oven, while X
    /// points back to the fridge. Apples take an extra stop, so a dirty one points to the sink and
    /// a clean one to the oven. Two toys occupy both hands, which pops the bubble at the shelf,
    /// whereas "X,toy" there hints nothing.
    /// </summary>
    [Theory]
    // the dish asked for, who asks, where the mother arrives, what she carries, what is hinted
    [InlineData("CookedB", "Daughter", "Character", "", "Fridge")]
    [InlineData("CookedB", "Daughter", "Character", "X", "Fridge")]
    [InlineData("CookedB", "Daughter", "Character", "B", "Oven")]
    [InlineData("CookedB", "Daughter", "Character", "cookedX", "Fridge")]
    // A finished dish is no ingredient: the fridge is hinted.
    [InlineData("CookedB", "Daughter", "Character", "dish", "Fridge")]
    [InlineData("CookedB", "Daughter", "Oven", "dish", "Fridge")]
    [InlineData("CookedB", "Daughter", "Character", "lollipop,X", "")]
    [InlineData("CookedApple", "Daughter", "Character", "", "Apples")]
    [InlineData("CookedApple", "Daughter", "Character", "dirty", "Sink")]
    [InlineData("CookedApple", "Daughter", "Character", "clean", "Oven")]
    [InlineData("CookedApple", "Daughter", "Character", "X", "Apples")]
    [InlineData("CookedB", "BabyOnChair", "Character", "", "Fridge,BabyChair")]
    [InlineData("CookedB", "BabyOnChair", "Character", "toy,toy", "Fridge")]
    [InlineData("CookedB", "BabyOnTable", "Character", "toy,toy", "BabyChair,+hands")]
    [InlineData("CookedB", "Baby", "Character", "toy,toy", "BabyChair,+hands")]
    [InlineData("CookedB", "BabyOnTable", "Character", "X", "")]
    [InlineData("CookedB", "Daughter", "Oven", "X", "Fridge")]
    [InlineData("CookedB", "Daughter", "Oven", "B", "")]
    [InlineData("CookedApple", "Daughter", "Oven", "dirty", "Sink")]
    [InlineData("CookedApple", "Daughter", "Oven", "", "Apples")]
    // Only a dirty apple sends her to the sink; anything else, a washed apple too, to the apples.
    [InlineData("CookedApple", "Daughter", "Oven", "clean", "Apples")]
    [InlineData("CookedB", "Daughter", "Shelf", "toy,toy", "+hands")]
    [InlineData("CookedB", "Daughter", "Shelf", "X,toy", "")]
    [InlineData("CookedApple", "Daughter", "Apples", "toy,toy", "+hands")]
    [InlineData("CookedApple", "Daughter", "Apples", "clean,toy", "")]
    [InlineData("CookedApple", "Daughter", "Sink", "dirty", "")]
    [InlineData("CookedApple", "Daughter", "Sink", "clean", "Oven")]
    [InlineData("CookedApple", "Daughter", "Sink", "", "Apples")]
    [InlineData("CookedB", "Daughter", "Sink", "", "")]
    [InlineData("CookedB", "Daughter", "Apples", "toy,toy", "")]
    public void TheMotherIsPointedToWhatTheMealStillNeeds(string foodName, string who, string arrivedAt, string carried, string hinted)
    {
        var need = Hungry<FoodNeed>(who, foodName);
        Carry(carried);

        need.OnTargetReached(Target(need, arrivedAt));

        Assert.Equal(hinted, Hinted(need));
    }

    /// <summary>
    /// The oven cooks B in both rows. That settles a wish for CookedB, but a wish for CookedX still
    /// sends the mother to the fridge.
    /// </summary>
    [Theory]
    [InlineData("CookedB", "B", "")]
    [InlineData("CookedX", "B", "Fridge")]
    public void AtTheOvenCookingTheRequiredIngredientNothingIsHinted(string foodName, string cooking, string hinted)
    {
        var need = Hungry<FoodNeed>("Daughter", foodName);
        var raw = f.Food(cooking);
        f.P.Hold(raw);
        Assert.True(oven.Apply(raw, _ => { }));
        // The raw food is taken out of her hands after the oven accepted it, so only the oven's
        // content can explain the result.
        f.P.Player.RemoveItem(raw);
        Assert.True(oven.cooking);

        need.OnTargetReached(oven.SceneObject);

        Assert.Equal(hinted, Hinted(need));
    }

    /// <summary>
    /// The dish is CookedB in every row, yet X in hand already points to the oven, so here the raw
    /// food need not match the dish. An empty hand at the oven gives the fridge when the oven is
    /// idle and nothing when it cooks.
    /// </summary>
    [Theory]
    // who asks, where the mother arrives, what she carries, whether the oven cooks, what is hinted
    [InlineData("Daughter", "Character", "", false, "Fridge")]
    [InlineData("Daughter", "Character", "X", false, "Oven")]
    [InlineData("Daughter", "Character", "cookedX", false, "")]
    [InlineData("Daughter", "Character", "lollipop", false, "")]
    [InlineData("BabyOnTable", "Character", "toy,toy", false, "BabyChair,+hands")]
    [InlineData("BabyOnTable", "Character", "", false, "")]
    [InlineData("BabyOnChair", "Character", "", false, "Fridge")]
    [InlineData("Daughter", "Oven", "", false, "Fridge")]
    [InlineData("Daughter", "Oven", "", true, "")]
    [InlineData("Daughter", "Oven", "cookedX", false, "Fridge")]
    [InlineData("Daughter", "Oven", "X", false, "")]
    [InlineData("Daughter", "Shelf", "toy,toy", false, "+hands")]
    [InlineData("Daughter", "Shelf", "X,toy", false, "")]
    [InlineData("Daughter", "Sink", "", false, "")]
    [InlineData("Daughter", "Apples", "toy,toy", false, "")]
    public void TheSeatedMealPointsTheMotherToTheFridgeAndTheOvenOnly(string who, string arrivedAt, string carried, bool cooking, string hinted)
    {
        var need = Hungry<FoodNeedSpecial>(who, "CookedB");
        // Q is not the ingredient of CookedB, so the cooking row shows that this need is content
        // with an oven that cooks something else. Q leaves the hand again before Carry, which
        // starts filling at hand 0.
        if (cooking)
        {
            var raw = f.Food("Q");
            f.P.Hold(raw);
            Assert.True(oven.Apply(raw, _ => { }));
            f.P.Player.RemoveItem(raw);
        }
        Carry(carried);

        need.OnTargetReached(Target(need, arrivedAt));

        Assert.Equal(hinted, Hinted(need));
    }

    /// <summary>
    /// OnTargetReached is not called here: the hints have to come from the agent's own arrivals.
    /// </summary>
    [Fact]
    public void TheHintsFollowTheMothersWalksUntilTheNeedIsRemoved()
    {
        var agent = f.P.Player.SceneObject.AddComponent<Agent>();
        agent.navigator = new StraightNavigator();
        f.P.Player.agent = agent;
        var need = Hungry<FoodNeed>("Daughter", "CookedB");
        void WalkTo(SceneObject target)
        {
            agent.SetDestination(target, null, true);
            Assert.True(f.StepUntil(() => !agent.IsMoving()), "the mother never arrived");
        }

        WalkTo(need.SceneObject);
        Assert.Equal("Fridge", Hinted(need));

        need.Remove();
        f.P.Hold(f.Food("B"));
        // She already stands at the character, so she goes to the oven first to make the next walk
        // a real arrival. With B in hand, a need still listening would then hint the oven, as in
        // the first theory.
        WalkTo(oven.SceneObject);
        WalkTo(need.SceneObject);
        Assert.DoesNotContain("Oven", Hinted(need), StringComparison.Ordinal);
    }
}
