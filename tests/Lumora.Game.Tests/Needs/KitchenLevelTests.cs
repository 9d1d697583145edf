/*
 * Plays a shipped kitchen level without a display, through the same taps a player would make, and
 * checks what the mother, the hints and the needs do in answer. Each test starts the level through
 * the shared fixture, taps an object, then steps the host until a condition holds or the step
 * limit runs out. A tap only queues work for the mother, so most waits also require her command
 * queue to be empty before the next tap is made. The last test plays nothing: it compares the
 * autoplayer's copy of the level with the shipped one.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Levels;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Testing.Autoplay;

namespace Lumora.Game.Tests.Needs;

/// <summary>The shipped scene, headless, playing house 1's kitchen sample level by taps.</summary>
public sealed class KitchenLevelTests : IDisposable
{
    private readonly ShippedLevelFixture f = new("House1/Levels/Kitchen.asset");

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The view is built with no moves because only its conversion from a scene object to a tap
    /// point is used here.
    /// </summary>
    private void Tap(Component target) => f.Tap(new AutoplayView(Array.Empty<NeedMove>()).TapPoint(target.SceneObject));

    /// <summary>
    /// An empty command queue means the mother has finished what the earlier taps asked of her.
    /// Read it only after the level has started, since the buffer's instance must exist.
    /// </summary>
    private static bool Idle() => CommandBuffer.Instance!.NumCommands() == 0;

    [Fact]
    public void AnEmptyHandedWalkToTheSinkPointsToTheBasketADirtyAppleIsShruggedOffAtTheOvenAndTheWashedOneFeedsTheDaughter()
    {
        Assert.True(f.Start(), "the kitchen level did not start");
        var tasks = f.Tasks;
        Assert.Equal("Kitchen", tasks.loadedLevel!.Name);
        var mother = Player.instance!;
        var apples = ItemsManager.Instance.Get(Apples.UpgradeName)!;
        var sink = ItemsManager.Instance.Get("Sink")!;
        var oven = ItemsManager.Instance.Get(Oven.UpgradeId)!;
        // The need is placed before it starts, so the wait is for the started flag and not for the
        // need's presence. The limit is generous because the daughter has to reach her seat first.
        Assert.True(f.Host.StepUntil(() => tasks.PlacedNeeds.OfType<AppleNeed>().Any(n => n.started), 2400), "the daughter never sat down for her apple");
        var need = tasks.PlacedNeeds.OfType<AppleNeed>().First(n => n.started);

        // Her walk to the sink ends without an apple: the marker shows over the basket.
        Tap(sink);
        var hints = HintsManager.Instance;
        // Markers are pooled, so an inactive one may still stand at an old position; only active
        // ones count. The marker is matched to the basket by X alone, as it hangs above it at
        // another height.
        Assert.True(f.Host.StepUntil(() => hints.Pool.Any(m => m.ActiveSelf && MathF.Abs(m.Transform.Position.X - apples.Transform.Position.X) < 0.01f), 600), "no marker over the apple basket");
        Assert.True(f.Host.StepUntil(Idle, 300));

        Tap(apples);
        // Waiting for both the apple and an empty queue keeps the next tap from being mixed with
        // the rest of this walk.
        Assert.True(f.Host.StepUntil(() => mother.GetItemsInHands<Apple>().Count == 1 && Idle(), 900), "the mother never picked an apple");
        var apple = mother.GetItemsInHands<Apple>()[0];
        Assert.True(DirtyComponent.IsDirty(apple));

        var shrugs = 0;
        var shrugging = false;
        // Counts the starts of the shrug, not the frames it lasts: a shrug seen on 20 successive
        // steps raises the count once, on the first of them. The wait ends only after a shrug has
        // been seen, its animation is over and the queue is empty, so the checks below see the
        // settled state.
        bool Watch()
        {
            var now = mother.anim!.busy && mother.anim.currSettings == mother.quandryAnim;
            if (now && !shrugging) shrugs++;
            shrugging = now;
            return shrugs > 0 && !now && Idle();
        }
        Tap(oven);
        Assert.True(f.Host.StepUntil(Watch, 900), "the oven took the dirty apple, or she never shrugged");
        Assert.False(oven.GetComponent<Oven>()!.cooking);
        // The refused apple must be the same object still in her hands, since the next step washes
        // it and follows its dirty state.
        Assert.Same(apple, mother.GetItemsInHands<Apple>().Single());

        Tap(sink);
        Assert.True(f.Host.StepUntil(() => !DirtyComponent.IsDirty(apple) && Idle(), 900), "the apple was never washed");
        Tap(need.GetComponent<Character>()!);
        Assert.True(f.Host.StepUntil(() => need.satisfied, 900), "the daughter never got the washed apple");
        Assert.Empty(mother.GetItemsInHands<Apple>());
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AWalkToTheHungryBabyWithBothHandsFullOfRawPorridgePointsToTheOven()
    {
        Assert.True(f.Start(), "the kitchen level did not start");
        Assert.True(f.Host.StepUntil(() => f.Tasks.PlacedNeeds.OfType<FoodNeed>().Any(n => n.started), 900), "the baby never asked for her porridge");
        var mother = Player.instance!;
        var fridge = Frige.instance!;
        var oven = ItemsManager.Instance.Get(Oven.UpgradeId)!;
        // Each round takes one portion through the fridge's menu: open it, choose the ingredient,
        // then tap the result. Two rounds fill both hands, which is what makes the baby impossible
        // to pick up.
        for (var taken = 1; taken <= 2; taken++)
        {
            Tap(fridge);
            // The menu is active before its opening animation ends, so both are awaited before a
            // button is tapped.
            Assert.True(f.Host.StepUntil(() => fridge.frigeMenu!.ActiveSelf && !fridge.isAnimationPlaying, 60), "the fridge's menu never opened");
            Tap(fridge.ingredientButtons.First(b => b.ingredientName == "Porridge"));
            Tap(fridge.result!);
            // The loop variable is shared by all rounds, so the lambda captures a copy that keeps
            // this round's number.
            var count = taken;
            Assert.True(f.Host.StepUntil(() => mother.GetItemsInHands<Food>().Count == count && Idle(), 900), "the mother never took the porridge");
        }

        // The baby cannot be taken with full hands: the walk ends beside her chair, and the marker shows the oven.
        Tap(CharactersManager.Instance.Get("Baby")!);

        var hints = HintsManager.Instance;
        Assert.True(f.Host.StepUntil(() => hints.Pool.Any(m => m.ActiveSelf && MathF.Abs(m.Transform.Position.X - oven.Transform.Position.X) < 0.01f), 600), "no marker over the oven");
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheAutoplayersKitchenLevelPlaysTheShippedOneWithGoalsAdded()
    {
        var shipped = ContentServices.Of(f.Host.App)!.Database.Load<Level>("House1/Levels/Kitchen.asset");
        var withGoals = AutoplayLevels.Load(f.Host.App, AutoplayLevels.House1KitchenWithGoals);
        // Turns a level's schedule into one comparable string. A disabled character with points at
        // 3 and 10.5 seconds reads "Baby off: 3 First, 10.5 Second". The invariant culture keeps
        // the decimal point the same on every machine, and a missing need leaves an empty name
        // instead of failing.
        static string Plan(Level level) => string.Join("; ", level.settings.Select(s =>
            s.character + (s.enabled ? "" : " off") + ": " + string.Join(", ", s.points.Select(p => p.time.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + p.need?.SceneObject.Name))));

        Assert.Equal(Plan(shipped), Plan(withGoals));
        Assert.Equal((shipped.levelNumber, shipped.levelTime), (withGoals.levelNumber, withGoals.levelTime));
        // The goal is the intended difference between the two levels, so it is checked apart from
        // the schedule, number and time, which must be equal.
        Assert.NotNull(withGoals.mainTarget);
    }
}
