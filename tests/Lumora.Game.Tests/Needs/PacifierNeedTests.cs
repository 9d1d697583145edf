/*
 * Checks which icon the baby's need shows, when a pacifier is accepted, and how the pacifier
 * dispenser refills itself. A BabyNeedsController maps the baby's states to place icons: while the
 * baby is where the need cannot be served, the icon of the right place is shown, and otherwise the
 * need's own icon. The tests move the baby with Take, Drop and the Apply of a piece of furniture,
 * then make a step before reading the icon. The last test works on a dispenser of its own.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tests.Needs;

public sealed class PacifierNeedTests : IDisposable
{
    private readonly BabyCareFixture f = new();
    private readonly BabyNeedsController controller;
    /// <summary>
    /// Three distinct sprites on one texture, told apart by reference, so it does not matter what
    /// they look like.
    /// </summary>
    private readonly Sprite chairIcon, cribIcon, pacifierIcon;

    public PacifierNeedTests()
    {
        var texture = new Texture("icons", 4, 4);
        chairIcon = new Sprite("chair", texture);
        cribIcon = new Sprite("crib", texture);
        pacifierIcon = new Sprite("pacifier", texture);
        controller = f.Baby.Baby.SceneObject.AddComponent<BabyNeedsController>();
        // Only the chair and the crib have a place icon; a baby in another state is pointed to one
        // of these.
        controller.places.Add(new BabyNeedsController.PlaceIcon { state = Baby.State.OnChair, icon = chairIcon });
        controller.places.Add(new BabyNeedsController.PlaceIcon { state = Baby.State.OnCrib, icon = cribIcon });
        f.Step();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The sprite on the baby's need timer at this moment; it follows a change of place only after
    /// a step.
    /// </summary>
    private Sprite? Shown => f.Baby.Baby.needTimer!.iconSprite!.Sprite;

    /// <summary>
    /// The icon is set on the template before the need starts, so the need has it from its first
    /// frame.
    /// </summary>
    private PacifierNeed Start() => f.Start<PacifierNeed>("Pacifier", setup: t => t.settings.icon = pacifierIcon);

    [Fact]
    public void ANeedStartingWhileTheBabyCrawlsShowsTheChairUntilTheBabySitsThere()
    {
        // Taking the baby up and dropping it is the way to get it crawling, away from both chair
        // and crib.
        f.Baby.Take();
        f.Baby.Drop();
        Assert.Equal(Baby.State.Walking, f.Baby.Baby.state);

        Start();
        f.Step();
        Assert.Same(chairIcon, Shown);

        f.Baby.Take();
        Assert.True(f.Baby.Chair.Apply(f.Baby.Item, _ => { }));
        f.Step();
        Assert.Same(pacifierIcon, Shown);
    }

    [Theory]
    [InlineData(Baby.State.OnChair)]
    [InlineData(Baby.State.OnCrib)]
    public void ANeedStartingWhereTheBabyMayBeServedShowsItsOwnIcon(Baby.State where)
    {
        if (where == Baby.State.OnCrib)
        {
            f.Baby.Take();
            Assert.True(f.Baby.Crib.Apply(f.Baby.Item, _ => { }));
        }

        Start();
        f.Step();

        Assert.Same(pacifierIcon, Shown);
    }

    [Fact]
    public void ASleepNeedOnTheChairShowsTheCribUntilTheBabyIsPutIn()
    {
        // The sleep need borrows the pacifier sprite as its own icon. The baby starts on the
        // chair, which will do for a pacifier but not for sleep, so the crib is shown first.
        var need = f.Start<BabySleepNeed>("Sleep", setup: t => t.settings.icon = pacifierIcon);
        f.Step();
        Assert.Same(cribIcon, Shown);

        f.Baby.Take();
        Assert.True(f.Baby.Crib.Apply(f.Baby.Item, _ => { }));
        f.Step();

        Assert.Same(pacifierIcon, Shown);
        Assert.True(need.asleep);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void OnlyACleanPacifierIsSucked(bool dirty, bool served)
    {
        var need = Start();
        var pacifier = f.Hold(f.Item<Pacifier>("Pacifier", dirty));

        Assert.Equal(served, need.Apply(pacifier, null));
        // The baby cannot be taken while it sucks, so the flag must be set exactly when the
        // pacifier was accepted.
        Assert.Equal(served, f.Baby.Item.waitForTake);
    }

    [Fact]
    public void EachTakeLeavesAFreshTemplateWithTheSameValues()
    {
        var root = f.Scene.CreateObject(Pacifiers.UpgradeName);
        root.Transform.Position = new Vector3(6, 0, 0);
        var dispenser = root.AddComponent<Pacifiers>();
        // The provider hands out the collect interface of the pacifier now on display, which is
        // why the template needs an InterfaceCollect and the provider has to be set before the
        // first step.
        dispenser.provider = root.AddComponent<AbilityInterfaceProvider>();
        var template = f.Child(root, "Pacifier", new Vector3(0, 0.5f, 0)).AddComponent<Pacifier>();
        template.SceneObject.AddComponent<InterfaceCollect>();
        dispenser.prefab = template;
        f.Step();
        // The upgrade comes before the first take, so its value of 13 has to pass through two
        // replacements to reach the pacifier checked below.
        Lumora.Game.Core.Modifiers.UpgradesSystem.Instance.ApplyUpgrade(BabyCareFixture.Upgrade(Pacifiers.UpgradeName,
            (Lumora.Game.Core.ParameterLists.Parameter.Happiness, 13)));

        // Each take hands the current pacifier to the mother and puts a new one in its place:
        // after two takes the template and the second are gone and a third is on display.
        template.OnBeforeTake();
        var second = dispenser.prefab!;
        second.OnBeforeTake();

        Assert.NotSame(template, second);
        Assert.NotSame(second, dispenser.prefab);
        // The provider must point to the newest pacifier; otherwise the mother would be offered
        // one that was already taken.
        Assert.Same(dispenser.prefab!.GetComponent<InterfaceCollect>(), dispenser.provider.providedInterface);
        Assert.Equal(13, dispenser.prefab.GetComponent<Lumora.Game.Core.ParameterLists.Parameters>()!.GetParameterValue(Lumora.Game.Core.ParameterLists.Parameter.Happiness, 0));

        // While the dispenser is in use its provider is switched off, so nothing can be collected
        // from it.
        dispenser.inUse = true;
        Assert.False(dispenser.provider.Enabled);
    }
}
