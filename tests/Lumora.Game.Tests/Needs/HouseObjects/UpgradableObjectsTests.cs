/*
 * Checks how upgrades reach the house's objects: a toolbox that changes its picture, a storage
 * that replaces its item template, and WorkTime, which combines an object's own time with the
 * speed booster. Upgrades are built by a helper and mostly sent through UpgradesSystem.Instance,
 * which passes them to the registered object whose id matches the target; some tests call Apply
 * directly. That instance is shared by the whole process, so the constructor and Dispose both
 * clear it. A counting component on the transition effect shows how often a change was animated.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Transitions;

namespace Lumora.Game.Tests.Needs.HouseObjects;

public sealed class UpgradableObjectsTests : IDisposable
{
    /// <summary>
    /// The tests only compare sprites by identity or name, so one small texture serves them all.
    /// </summary>
    private static readonly Texture texture = new("box", 4, 4);
    private readonly HeadlessHost host = new();

    public UpgradableObjectsTests()
    {
        // Upgrades and registrations left by an earlier test would otherwise be applied to this
        // test's objects.
        UpgradesSystem.Instance.Clear();
        // An effect without overlays makes its change at once; its copies are counted as they wake.
        var effect = new SceneObject("Glow");
        effect.AddComponent<Transition>();
        effect.AddComponent<CountedCopy>();
        UpgradesSystem.Instance.transitionEffect = effect;
        // Zeroed last, since the counter is static and building the effect above may already have
        // raised it.
        CountedCopy.Made = 0;
    }

    public void Dispose()
    {
        // The effect is dropped from the shared instance as well, so later tests do not animate
        // with this one's.
        UpgradesSystem.Instance.transitionEffect = null;
        UpgradesSystem.Instance.Clear();
        host.Dispose();
    }

    /// <summary>
    /// Builds a toolbox with its current picture, its closed picture and its tools. The current
    /// picture starts as "old", so a test can tell an applied upgrade from an ignored one.
    /// </summary>
    private Toolbox Toolbox()
    {
        var box = host.Scene.CreateObject("Toolbox");
        var toolbox = box.AddComponent<Toolbox>();
        toolbox.currentToolboxImage = host.Scene.CreateObject("Picture", box).AddComponent<SpriteRenderer>();
        toolbox.currentToolboxImage.Sprite = new Sprite("old", texture);
        toolbox.defaultToolboxImage = host.Scene.CreateObject("Closed", box).AddComponent<SpriteRenderer>();
        var tools = host.Scene.CreateObject("Tools", box);
        toolbox.prefab = tools.AddComponent<Tools>();
        tools.AddComponent<InterfaceCollect>();
        // After this frame the toolbox takes part in the upgrades system; the tests never register
        // it themselves.
        host.Step();
        return toolbox;
    }

    /// <summary>
    /// Builds an upgrade outside the host's scene, aimed at the object with the given id.
    /// </summary>
    private static Upgrade Upgrade(string id, params (Parameter key, object value)[] values)
    {
        var upgrade = new SceneObject(id + "Upgrade").AddComponent<Upgrade>();
        upgrade.target = id;
        // The value's runtime type picks the overload. An int must be caught before the default,
        // which turns what is left into a float: 15 is stored as an int, 1.5f as a float. A value
        // that cannot be converted throws.
        foreach (var (key, value) in values)
            switch (value)
            {
                case Sprite sprite: upgrade.SetParameter(key, sprite); break;
                case SceneObject o: upgrade.SetParameter(key, o); break;
                case bool b: upgrade.SetParameter(key, b); break;
                case int i: upgrade.SetParameter(key, i); break;
                default: upgrade.SetParameter(key, Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        return upgrade;
    }

    [Fact]
    public void ADeliveredUpgradeChangesThePictureThroughOneTransitionAndAResetAppliesItAgainAtOnce()
    {
        var toolbox = Toolbox();
        var red = new Sprite("red", texture);
        // Animate asks for the transition and is used up by the first application.
        var delivered = Upgrade("Toolbox", (Parameter.Image, red), (Parameter.Animate, true));

        UpgradesSystem.Instance.ApplyUpgrade(delivered);
        host.Step();

        Assert.Same(red, toolbox.currentToolboxImage!.Sprite);
        Assert.Equal(1, CountedCopy.Made);
        // The fallback is true, so a false can only be the stored value: the upgrade has been
        // marked as already shown.
        Assert.False(delivered.GetParameterValue(Parameter.Animate, true));
        // The copy of the effect goes when it ends.
        Assert.Null(host.Scene.FindFirst<CountedCopy>());

        // Painting over the picture makes the reset's work visible. Without it the red sprite
        // would still be there even if nothing was applied again.
        toolbox.currentToolboxImage.Sprite = new Sprite("repainted", texture);
        UpgradesSystem.Instance.Reset();
        host.Step();

        Assert.Same(red, toolbox.currentToolboxImage.Sprite);
        // Still one copy: Animate was switched off at delivery, so the reset changes the picture
        // without a second transition.
        Assert.Equal(1, CountedCopy.Made);
    }

    [Fact]
    public void AHiddenToolboxTakesNoUpgradeAndCatchesUpWithEveryOneWhenShown()
    {
        var toolbox = Toolbox();
        // While hidden, the toolbox shows the closed picture in place of the current one.
        toolbox.Hide();
        Assert.False(toolbox.currentToolboxImage!.SceneObject.ActiveSelf);
        Assert.True(toolbox.defaultToolboxImage!.SceneObject.ActiveSelf);
        // Aimed at another object, so it must not turn up on the toolbox when that catches up.
        var other = Upgrade("Oven", (Parameter.Image, new Sprite("oven", texture)));
        var blue = new Sprite("blue", texture);
        UpgradesSystem.Instance.ApplyUpgrade(other);
        UpgradesSystem.Instance.ApplyUpgrade(Upgrade("Toolbox", (Parameter.Image, blue)));
        // The upgrade is kept by the system, but the hidden toolbox has not taken it yet.
        Assert.Equal("old", toolbox.currentToolboxImage.Sprite!.Name);

        toolbox.Show();

        Assert.Same(blue, toolbox.currentToolboxImage.Sprite);
        Assert.True(toolbox.currentToolboxImage.SceneObject.ActiveSelf);
        Assert.False(toolbox.defaultToolboxImage.SceneObject.ActiveSelf);
        Assert.Contains(toolbox, UpgradesSystem.Instance.Upgradables);
        // Catching up makes no transition: the blue upgrade never asked for one.
        Assert.Equal(0, CountedCopy.Made);
    }

    /// <summary>
    /// 2.5 / 2 = 1.25 whether the 2.5 comes from the upgrade or is built in. An upgrade time of 0
    /// is a real value and replaces the built-in 3 instead of falling back to it, and -1 ends at 0
    /// rather than -0.5.
    /// </summary>
    [Theory]
    // own time built in, the own upgrade's PrepareTime (none: not in it), the booster first or last, the time in use
    [InlineData(2.5f, 2.5f, true, 1.25f)]
    [InlineData(2.5f, null, true, 1.25f)]
    [InlineData(2.5f, 2.5f, false, 1.25f)]
    [InlineData(2.5f, null, false, 1.25f)]
    [InlineData(3f, 0f, true, 0f)]
    [InlineData(3f, -1f, false, 0f)]
    public void TheWorkSpeedBoosterDividesTheOwnTimeOnceWhateverTheOrderAndHoweverOftenItIsApplied(float builtIn, float? upgradeTime, bool boosterFirst, float expected)
    {
        var time = new WorkTime(builtIn, defaultSpeed: 2f);
        // A null time builds an upgrade without PrepareTime at all, which is not the same as one
        // that holds 0.
        var own = upgradeTime is { } t ? Upgrade("MilkDispencer", (Parameter.PrepareTime, t)) : Upgrade("MilkDispencer");
        var booster = Upgrade(WorkTime.InstantWorkId, (Parameter.Speed, 2f));

        // Three rounds, checked each time: dividing the result again would give 0.625 in the
        // second round.
        for (var round = 0; round < 3; round++)
        {
            if (boosterFirst) time.ApplyInstantWork(booster);
            time.ApplyOwn(own);
            if (!boosterFirst) time.ApplyInstantWork(booster);
            Assert.Equal(expected, time.PrepareTime, 4);
        }
        // A reset forgets both the upgrade and the booster, so the undivided built-in time comes
        // back.
        time.Reset();
        Assert.Equal(MathF.Max(builtIn, 0f), time.PrepareTime, 4);
    }

    /// <summary>
    /// The upgrade reaches the storage four ways: registration, application, a system reset and a
    /// second registration. Only the first one that carries it may copy the new template; the later
    /// ones must keep that copy.
    /// </summary>
    [Fact]
    public void AStorageCopiesANewTemplateOnceDestroysTheOldOneAndGivesItTheUpgradesValues()
    {
        var storage = host.Scene.CreateObject("Bottles").AddComponent<BottleStorage>();
        var first = host.Scene.CreateObject("Bottle", storage.SceneObject).AddComponent<Tools>();
        storage.prefab = first;
        host.Step();
        var better = new SceneObject("BetterBottle");
        better.AddComponent<Tools>();
        better.AddComponent<DirtyComponent>();
        var upgrade = Upgrade("Bottles", (Parameter.Prefab, better), (Parameter.Happiness, 15), (Parameter.PrepareTime, 1.5f));

        UpgradesSystem.Instance.RegisterUpgradable(storage);
        UpgradesSystem.Instance.ApplyUpgrade(upgrade);
        // Taken right after the first application, to be compared with the template after the
        // reset and the second registration.
        var template = storage.Template!;
        UpgradesSystem.Instance.Reset();
        UpgradesSystem.Instance.RegisterUpgradable(storage);
        host.Step();

        Assert.Same(template, storage.Template);
        Assert.NotSame(first, template);
        Assert.False(first.IsAlive());
        // One child is left: the old template is gone and repeated applications have added no
        // further copies.
        Assert.Single(storage.SceneObject.Children);
        // The copy takes over the old template's name instead of keeping "BetterBottle".
        Assert.Equal("Bottle", template.Name);
        // Components of the new template come along with the copy, here the DirtyComponent.
        Assert.True(DirtyComponent.IsDirty(template));
        // Happiness and PrepareTime belong to the upgrade, not to the new template, so the storage
        // has to write them onto its copy.
        var values = template.GetComponent<Parameters>()!;
        Assert.Equal(15, values.GetParameterValue(Parameter.Happiness, 0));
        Assert.Equal(1.5f, values.GetParameterValue(Parameter.PrepareTime, 0f));
    }

    [Fact]
    public void AStorageUpgradeWhoseTemplateIsOfAnotherKindChangesNothing()
    {
        var storage = host.Scene.CreateObject("Bottles").AddComponent<BottleStorage>();
        var first = host.Scene.CreateObject("Bottle", storage.SceneObject).AddComponent<Tools>();
        storage.prefab = first;
        host.Step();
        var wrong = new SceneObject("Plain");
        // A plain Item is not Tools, the kind this storage holds.
        wrong.AddComponent<Item>();

        // The upgrade is refused as a whole: its happiness is not written to the old template
        // either, and OnUpgraded is not called.
        storage.Apply(Upgrade("Bottles", (Parameter.Prefab, wrong), (Parameter.Happiness, 15), (Parameter.Image, new Sprite("new", texture))));

        Assert.Same(first, storage.Template);
        Assert.Null(first.GetComponent<Parameters>());
        Assert.Equal(0, storage.upgraded);
    }

    [Fact]
    public void WithoutATemplateInTheUpgradeTheStorageKeepsItsTemplateAndTheNextItemTakesTheNewValues()
    {
        var storage = host.Scene.CreateObject("Bottles").AddComponent<BottleStorage>();
        var first = host.Scene.CreateObject("Bottle", storage.SceneObject).AddComponent<Tools>();
        storage.prefab = first;
        host.Step();

        // Applied twice on purpose: each application calls OnUpgraded, while happiness stays 12
        // and is not added up to 24.
        storage.Apply(Upgrade("Bottles", (Parameter.Happiness, 12)));
        storage.Apply(Upgrade("Bottles", (Parameter.Happiness, 12)));
        storage.GetItem();

        Assert.Equal(2, storage.upgraded);
        // Taking an item must not lose the values: both the first bottle and the storage's
        // template afterwards carry them.
        Assert.Equal(12, first.GetComponent<Parameters>()!.GetParameterValue(Parameter.Happiness, 0));
        // This upgrade has no PrepareTime, so the storage's default is written instead; the
        // fallback of 0 would show if nothing had been stored.
        Assert.Equal(DefaultTime, first.GetComponent<Parameters>()!.GetParameterValue(Parameter.PrepareTime, 0f));
        Assert.Equal(12, storage.Template!.GetComponent<Parameters>()!.GetParameterValue(Parameter.Happiness, 0));
    }

    private const float DefaultTime = UpgradableStorage<Tools>.DefaultPrepareTime;

    /// <summary>Counts the copies of the transition effect.</summary>
    private sealed class CountedCopy : Component
    {
        /// <summary>
        /// Static, so the count outlives the copies, which are destroyed when their transition
        /// ends.
        /// </summary>
        public static int Made;

        protected override void Awake() => Made++;
    }

    /// <summary>A storage of the upgradable kind with its pictures left out.</summary>
    private sealed class BottleStorage : UpgradableStorage<Tools>
    {
        public int upgraded;

        /// <summary>
        /// Must equal the target of the upgrades built above, or the system would not bring them
        /// here.
        /// </summary>
        protected override string UpgradeId => "Bottles";

        /// <summary>
        /// Counts the upgrades that were accepted, which is how a test tells a refused one from one
        /// that merely changed nothing.
        /// </summary>
        protected override void OnUpgraded(IModifier upgrade, bool animate) => upgraded++;
    }
}
