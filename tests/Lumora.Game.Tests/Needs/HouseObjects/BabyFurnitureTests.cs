/*
 * Checks how the chair, the changing table and the crib receive the baby, and how the first two
 * give it up again. BabyFixture supplies the furniture, the mother and the baby with its carried
 * item; Take puts the baby in the mother's hands, and Apply on a piece of furniture puts it down.
 * While the baby lies on the chair or the table, that furniture's clickable and interfaces
 * provider point at the baby, and on Take they point back at the furniture. Most tests therefore
 * call Take before Apply.
 */
using System.Numerics;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Tests.Characters;
using Lumora.Game.Tests.Characters.Abilities;

namespace Lumora.Game.Tests.Needs.HouseObjects;

public class BabyFurnitureTests
{
    [Fact]
    public void The_chair_seats_the_baby_at_start_and_offers_it_until_it_is_taken()
    {
        // No Apply is needed here: the baby already sits on the chair once the fixture is built.
        using var f = new BabyFixture();
        var chair = f.Chair;
        var baby = f.Baby;

        Assert.Equal(Baby.State.OnChair, baby.state);
        Assert.Equal(chair.sitPoint!.Transform.Position, baby.Transform.Position);
        // The sit point is mirrored: the baby faces its way.
        Assert.True(baby.animator!.Transform.LocalScale.X < 0);
        // Read through IClickable, the chair's clickable reports the baby's object, so a click on
        // the chair is a click on the baby.
        Assert.Same(baby.SceneObject, ((Lumora.Game.Presentation.Input.IClickable)chair.clickable!).SceneObject);
        Assert.Same(baby, chair.clickable.clickable);
        Assert.Same(baby.SceneObject, chair.interfacesProvider!.interfacesProvider);
        Assert.Contains(baby.applier!, chair.interfacesProvider.GetInterfaces());
        // Both stand points are off while the baby is seated from the start and come on when it is
        // taken. A baby put back later leaves them on.
        Assert.False(chair.leftStandPoint!.ActiveSelf);
        Assert.False(chair.rightStandPoint!.ActiveSelf);
        Assert.False(f.Item.hideOnTake);
        Assert.False(baby.randomWalk!.Enabled);

        f.Take();

        Assert.Same(chair.SceneObject, ((Lumora.Game.Presentation.Input.IClickable)chair.clickable).SceneObject);
        Assert.Same(chair, chair.clickable.clickable);
        Assert.Same(chair.SceneObject, chair.interfacesProvider.interfacesProvider);
        Assert.DoesNotContain(baby.applier, chair.interfacesProvider.GetInterfaces());
        Assert.True(chair.leftStandPoint.ActiveSelf);
        Assert.True(chair.rightStandPoint.ActiveSelf);
        Assert.Null(chair.babyItem);
        // Released once: the listener is gone.
        Assert.Equal(1, f.Item.onTaked.ListenerCount);
    }

    [Fact]
    public void The_chair_takes_the_carried_baby_back()
    {
        using var f = new BabyFixture();
        f.Take();
        var results = new List<bool>();

        Assert.True(f.Chair.Apply(f.Item, results.Add));

        Assert.Equal(new[] { true }, results);
        Assert.Equal(Baby.State.OnChair, f.Baby.state);
        Assert.Equal(f.Chair.sitPoint!.Transform.Position, f.Baby.Transform.Position);
        Assert.Same(f.Baby.SceneObject, f.Chair.interfacesProvider!.interfacesProvider);
        Assert.Same(f.Baby, f.Chair.clickable!.clickable);
        Assert.Same(f.Item, f.Chair.babyItem);
        // Handed over by the mother, the chair keeps its stand points.
        Assert.True(f.Chair.leftStandPoint!.ActiveSelf);

        // Taking the baby a second time proves that the chair listens again after Apply; without
        // that, its clickable would keep pointing at the baby.
        f.Take();
        Assert.Same(f.Chair, f.Chair.clickable.clickable);
    }

    [Fact]
    public void The_changing_table_lays_the_baby_down_with_its_dial_at_the_table()
    {
        using var f = new BabyFixture();
        var table = f.Table;
        var baby = f.Baby;
        f.Take();
        var results = new List<bool>();

        Assert.True(table.Apply(f.Item, results.Add));

        Assert.Equal(new[] { true }, results);
        Assert.Equal(Baby.State.OnTable, baby.state);
        Assert.Same(baby, table.baby);
        Assert.Equal(table.sitPoint!.Transform.Position, baby.Transform.Position);
        // A local scale of −1.7 is side −1.
        Assert.True(baby.animator!.Transform.LocalScale.X > 0);
        // The dial stays a child of the baby although it is moved to the table's timer position,
        // so its world position is what gets compared.
        Assert.Same(baby.SceneObject, baby.needTimer!.SceneObject.Parent);
        Assert.Equal(table.timerPos!.Transform.Position, baby.needTimer.Transform.Position);
        Assert.Same(baby.SceneObject, table.interfacesProvider!.interfacesProvider);
        Assert.Same(baby, table.clickable!.clickable);
        Assert.True(baby.isActive);

        f.Take();

        Assert.Same(table.SceneObject, table.interfacesProvider.interfacesProvider);
        Assert.Same(table, table.clickable.clickable);
        Assert.Null(table.babyItem);
    }

    /// <summary>
    /// Covers a missing item and a wrong one for both receivers. A refusal returns false without
    /// calling the callback, and the baby stays in the mother's hands.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Furniture_takes_nothing_but_the_baby(bool chair, bool withItem)
    {
        using var f = new BabyFixture();
        f.Take();
        var item = withItem ? f.Scene.CreateObject("Bottle").AddComponent<Item>() : null;
        var results = new List<bool>();

        IApplyItem receiver = chair ? f.Chair : f.Table;
        Assert.False(receiver.Apply(item, results.Add));

        Assert.Empty(results);
        Assert.Equal(Baby.State.OnHands, f.Baby.state);
        // CanApplyItem says no even for the baby's own item, which Apply accepts, so it can't be
        // used to predict what Apply will do.
        Assert.False(receiver.CanApplyItem(f.Item, Vector3.Zero));
        Assert.True(receiver.RemoveItem());
    }

    [Fact]
    public void The_mother_hands_the_baby_over_through_the_chairs_interface()
    {
        using var f = new BabyFixture();
        var system = f.Scene.CreateObject("Abilities").AddComponent<AbilitiesSystem>();
        f.Mother.SceneObject.AddComponent<AbilityApplyItem>();
        f.Take();
        f.Baby.Transform.Position = f.Mother.Transform.Position;
        var results = new List<bool>();
        var info = "";

        // Goes through the abilities system instead of calling Apply directly: the mother's
        // AbilityApplyItem has to find the chair's interface and hand over what she holds. Her
        // left hand is empty afterwards.
        Assert.True(system.Interact(f.Mother.SceneObject, f.Chair.SceneObject, results.Add, ref info));

        Assert.Equal(new[] { true }, results);
        Assert.Equal(Baby.State.OnChair, f.Baby.state);
        Assert.Null(f.Mother.leftHand);
    }

    /// <summary>
    /// Twelve is the first level with the furniture, so 11 and 12 test both sides of the limit, and
    /// 20 shows that it stays.
    /// </summary>
    [Theory]
    [InlineData(11, false)]
    [InlineData(12, true)]
    [InlineData(20, true)]
    public void TheChangingTableAndTheDiaperBoxArriveAtLevelTwelve(int level, bool present)
    {
        using var f = new BabyFixture();
        var table = f.Table;
        table.table = Picture(f, table.SceneObject, "Picture");
        // Parented to a separate object, so the trash picture can be shown or hidden independently
        // of the table.
        table.trash = Picture(f, f.Scene.CreateObject("Placeholder"), "Trash");
        var box = f.Scene.CreateObject(Lumora.Game.Needs.HouseObjects.DiapersBox.RegistryName).AddComponent<Lumora.Game.Needs.HouseObjects.DiapersBox>();
        box.trash = Picture(f, box.SceneObject, "Trash");
        box.col = box.SceneObject.AddComponent<Lumora.Engine.Physics.BoxCollider2D>();

        table.OnInit(level);
        box.OnInit(level);

        Assert.Equal(present, table.table.SceneObject.ActiveSelf);
        Assert.Equal(present, table.clickable!.SceneObject.ActiveSelf);
        Assert.Equal(!present, table.trash.SceneObject.ActiveSelf);
        Assert.Equal(present, box.col.Enabled);
        Assert.Equal(!present, box.trash.SceneObject.ActiveSelf);
        // The table object itself stays: the baby's furniture is found through it.
        Assert.True(table.SceneObject.ActiveSelf);

        // Without a transition effect the arrival is made at once.
        table.FirstAppearance();
        box.FirstAppearance();
        Assert.True(table.table.SceneObject.ActiveSelf);
        Assert.False(table.trash.SceneObject.ActiveSelf);
        Assert.True(box.col.Enabled);
    }

    [Fact]
    public void TheCribPutsTheBabyInAtItsSitPoint()
    {
        using var f = new BabyFixture();
        f.Crib.sitPoint = f.Scene.CreateObject("Sit", f.Crib.SceneObject);
        // The offset of 0.5 keeps the sit point apart from the crib's own origin, so a baby placed
        // at the origin would fail the position check.
        f.Crib.sitPoint.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        f.Take();

        // The bottle is refused first, and the crib must still accept the baby afterwards.
        Assert.False(f.Crib.Apply(f.Scene.CreateObject("Bottle").AddComponent<Item>(), _ => { }));
        Assert.True(f.Crib.Apply(f.Item, _ => { }));

        Assert.Equal(Baby.State.OnCrib, f.Baby.state);
        Assert.Same(f.Baby, f.Crib.Baby);
        Assert.Equal(f.Crib.sitPoint.Transform.Position, f.Baby.Transform.Position);
    }

    /// <summary>
    /// Gives each picture its own object, so its ActiveSelf can be checked apart from its parent's.
    /// </summary>
    private static Lumora.Engine.Rendering.SpriteRenderer Picture(BabyFixture f, Lumora.Engine.Scenes.SceneObject parent, string name) =>
        f.Scene.CreateObject(name, parent).AddComponent<Lumora.Engine.Rendering.SpriteRenderer>();
}
