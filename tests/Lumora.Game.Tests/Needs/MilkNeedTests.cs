/*
 * Checks the baby's milk from the empty bottle to the drinking: the dispenser that fills a bottle,
 * the need that accepts it, and the hints that lead the mother between them. The constructor adds
 * a dispenser to the baby care fixture, and each test gets its own. Upgrades reach the dispenser
 * through the shared UpgradesSystem, which applies them to its preparation time. A bottle goes
 * from the mother's hand to the dispenser, becomes collectable when full, and is then given to the
 * need.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tests.Needs;

public sealed class MilkNeedTests : IDisposable
{
    private readonly BabyCareFixture f = new();
    private readonly MilkDispenser dispenser;

    public MilkNeedTests()
    {
        dispenser = f.Scene.CreateObject(MilkDispenser.RegistryName).AddComponent<MilkDispenser>();
        // The dispenser needs an X of its own, because the hint test tells objects apart by X
        // alone.
        dispenser.Transform.Position = new System.Numerics.Vector3(-6, 0, 0);
        // The place point is a child one unit above the dispenser.
        dispenser.placePoint = f.Child(dispenser.SceneObject, "Place", new System.Numerics.Vector3(0, 1, 0));
        f.Step();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Which of the two upgrades are applied, and in which order; Booster alone leaves the
    /// dispenser at its built-in time.
    /// </summary>
    public enum Order { None, Booster, BoosterThenOwn, OwnThenBooster }

    // Seconds from the bottle put on the dispenser to the bottle full.
    private float Fill(MilkBottle bottle)
    {
        // The bottle has to be in the mother's hand first, since Apply takes it from there. The
        // clock is read just before Apply, so the result covers the whole filling, including the
        // frame in which the routine starts.
        f.Hold(bottle);
        var start = f.Now;
        Assert.True(dispenser.Apply(bottle, _ => { }));
        Assert.True(f.StepUntil(() => bottle.full));
        return f.Now - start;
    }

    [Theory]
    [InlineData(Order.None, 2.5f)]
    [InlineData(Order.Booster, 1.25f)]
    // The booster divides the dispenser's own time once, whichever comes first.
    [InlineData(Order.BoosterThenOwn, 1.25f)]
    [InlineData(Order.OwnThenBooster, 1.25f)]
    public void ABottleIsFilledInTheDispensersTimeDividedOnceByTheBooster(Order order, float seconds)
    {
        var booster = BabyCareFixture.Upgrade(WorkTime.InstantWorkId, (Parameter.Speed, 2f));
        // The own time of 2.5 seconds divided by the booster's speed of 2 gives 1.25, in either
        // order.
        var own = BabyCareFixture.Upgrade(MilkDispenser.UpgradeName, (Parameter.PrepareTime, 2.5f));
        // The own upgrade is applied either here or after the booster, never twice, so the booster
        // meets both a time already set and one set later.
        if (order is Order.OwnThenBooster) UpgradesSystem.Instance.ApplyUpgrade(own);
        if (order is not Order.None) UpgradesSystem.Instance.ApplyUpgrade(booster);
        if (order is Order.BoosterThenOwn) UpgradesSystem.Instance.ApplyUpgrade(own);
        // A reset applies every modifier again: the time must not be divided again.
        dispenser.Reset();
        var bottle = f.Bottle(full: false);

        // Exact equality is possible because 2.5 and 1.25 are both represented exactly as floats.
        Assert.Equal(seconds, dispenser.prepareTime);
        // One frame of the routine's start, then the clock's ticks.
        Assert.InRange(Fill(bottle), seconds, seconds + 3 * Characters.CharacterFixture.Frame);
        Assert.Null(f.Baby.Mother.leftHand);
        Assert.True(dispenser.CheckBottleIsFull());
        // A bottle can be collected once it is full; the enabled interface is what lets the mother
        // pick it up.
        Assert.True(bottle.SceneObject.GetComponent<Lumora.Game.Characters.Abilities.InterfaceCollect>()!.Enabled);
    }

    [Fact]
    public void TheDispenserHoldsOneBottleAndIsEmptyAgainOnceTheFullOneIsTaken()
    {
        var first = f.Bottle(full: false);
        Fill(first);

        // The filled bottle still stands in the dispenser, so neither another bottle nor an
        // unrelated item is accepted.
        Assert.False(dispenser.Apply(f.Bottle(full: false), _ => { }));
        Assert.False(dispenser.Apply(f.Item<Lumora.Game.Characters.Items.Item>("Apple"), _ => { }));

        // Taking the bottle is announced through OnBeforeTake, and this is how the dispenser
        // learns that its place is free.
        first.OnBeforeTake();
        Assert.Null(dispenser.currentBottle);
        Assert.True(dispenser.Apply(f.Bottle(full: false), _ => { }));
    }

    [Fact]
    public void AResetWhileFillingDestroysTheBottleAndRestoresTheBuiltInTime()
    {
        UpgradesSystem.Instance.ApplyUpgrade(BabyCareFixture.Upgrade(WorkTime.InstantWorkId, (Parameter.Speed, 4f)));
        var bottle = f.Bottle(full: false);
        f.Hold(bottle);
        Assert.True(dispenser.Apply(bottle, _ => { }));
        // With a speed of 4 the filling takes a quarter of the built-in time, and two steps leave
        // it unfinished, so the reset meets a bottle that is still being filled.
        f.Step(2);

        // The upgrades are cleared before the reset, because a reset applies those still
        // registered and would shorten the time again.
        UpgradesSystem.Instance.Clear();
        dispenser.Reset();
        // The bottle's destruction is checked after a step has passed.
        f.Step();

        Assert.False(bottle.IsAlive());
        Assert.Null(dispenser.currentBottle);
        Assert.Equal(MilkDispenser.DefaultPrepareTime, dispenser.prepareTime);
        Assert.False(dispenser.instantWork);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void OnlyAFullCleanBottleGivenOnTheChairIsDrunk(bool full, bool dirty, bool served)
    {
        var need = f.Start<MilkNeed>("Milk");
        var bottle = f.Hold(f.Bottle(full, dirty));
        var results = new List<bool>();

        // A refused bottle must return false and also leave the callback uncalled, so that a
        // caller never gets an outcome for an action that did not begin.
        Assert.Equal(served, need.Apply(bottle, results.Add));

        Assert.Equal(served ? new[] { true } : Array.Empty<bool>(), results);
        Assert.Equal(served, need.satisfied);
        if (!served) return;
        // The baby cannot be taken while it drinks; the drinking ends the need.
        Assert.True(f.Baby.Item.waitForTake);
        // The need may be destroyed or only cleared from the baby, and either counts as its end.
        Assert.True(f.StepUntil(() => !need.IsAlive() || f.Baby.Baby.currentNeed is null, 30));
        Assert.False(f.Baby.Item.waitForTake);
    }

    [Fact]
    public void AFullBottleIsRefusedByTheBabyAwayFromTheChair()
    {
        var need = f.Start<MilkNeed>("Milk");
        // The need starts while the baby is on the chair; the baby is then moved to the table, so
        // only the place can be the reason for the refusal.
        f.Baby.Take();
        Assert.True(f.Baby.Table.Apply(f.Baby.Item, _ => { }));
        var bottle = f.Bottle(full: true);
        f.Baby.Mother.rightHand = bottle;

        Assert.False(need.Apply(bottle, null));
        Assert.False(need.done);
    }

    [Fact]
    public void ABottlesUpgradeGivesTheNeedItsIcon()
    {
        var icon = new Lumora.Engine.Rendering.Sprite("bottle", new Lumora.Engine.Rendering.Texture("bottles", 4, 4));
        var need = f.Start<MilkNeed>("Milk");

        // This overload takes an upgrade instead of an item and changes the need's settings, here
        // while it is already running.
        need.Apply(BabyCareFixture.Upgrade(Bottles.UpgradeName, (Parameter.Icon, icon)));

        Assert.Same(icon, need.settings.icon);
    }

    [Theory]
    // where the mother arrives, what she carries, the object the marker is shown over
    [InlineData("Dispenser", "", "Bottles")]
    [InlineData("Dispenser", "full", "Baby")]
    [InlineData("Baby", "", "Bottles")]
    [InlineData("Baby", "empty", "MilkDispenser")]
    [InlineData("Baby", "full", "")]
    [InlineData("Baby", "lollipop", "")]
    public void TheMotherIsPointedToWhatTheMilkStillNeeds(string arrivedAt, string carried, string hinted)
    {
        // A minimal marker template with its bubble as a child. It has to be set on the hints
        // manager before the first hint, as markers are made from it.
        var marker = new SceneObject("Marker");
        var bubble = new SceneObject("Bubble");
        bubble.SetParent(marker);
        marker.AddComponent<HintMarker>().bubble = bubble;
        HintsManager.Instance.hintPrefab = marker;
        var rack = f.Scene.CreateObject("Bottles");
        rack.Transform.Position = new System.Numerics.Vector3(-8, 0, 0);
        rack.AddComponent<Bottles>();
        f.Step();
        var need = f.Start<MilkNeed>("Milk");
        if (carried == "lollipop") f.Hold(f.Item<Lollipop>("Lollipop"));
        else if (carried.Length > 0) f.Hold(f.Bottle(full: carried == "full"));

        // The arrival is reported directly instead of walking the mother there, so the hint
        // depends only on the place and on what she carries.
        need.OnTargetReached(arrivedAt == "Baby" ? f.Baby.Baby.SceneObject : dispenser.SceneObject);

        var objects = new[] { f.Baby.Baby.SceneObject, rack, dispenser.SceneObject };
        // Each active marker is traced back to the object that shares its X within 0.01. A marker
        // over none of the three makes First throw, two markers give a name list with a comma, and
        // no marker gives the empty string.
        var shown = HintsManager.Instance.Pool.Where(m => m.ActiveSelf)
            .Select(m => objects.First(o => MathF.Abs(o.Transform.Position.X - m.Transform.Position.X) < 0.01f).Name);
        Assert.Equal(hinted, string.Join(",", shown));
    }
}
