/*
 * Puts the shipped baby into the shipped house 1 and follows it from chair to hands to floor to
 * table. The house and baby are instantiated and stepped once, then the furniture is fetched from
 * the item registry and the starting links between baby and chair are checked. The last part
 * drives the baby through its item, and its steps depend on each other because each starts from
 * the state the previous one left.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Physics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tests.Content;

/// <summary>The shipped baby in the shipped house 1: seated on its high chair when it starts, carried and put down through its item.</summary>
public class HouseOneBabyTests
{
    [Fact]
    public void TheBabyStartsOnItsChairAndFollowsItsItem()
    {
        var root = ContentRoot.FindInRepository();
        Assert.True(root is not null, "No content/ folder beside Lumora.sln");
        using var host = new HeadlessHost();
        var database = ContentServices.Attach(host.App, root!).Database;
        database.BeginSceneLoad();
        var house = host.Scene.Instantiate(database.Load<SceneObject>("House1/House.prefab"));
        var baby = host.Scene.Instantiate(database.Load<SceneObject>("House1/Characters/Baby.prefab")).GetComponent<Baby>()!;
        host.Step();

        var chair = ItemsManager.Instance.Get<BabyChair>(BabyChair.RegistryName);
        var table = ItemsManager.Instance.Get<BabyTable>(BabyTable.RegistryName);
        // The registry is reached through a static instance, so walking up the parents proves that
        // the entry belongs to the house loaded here.
        Assert.True(chair is not null && IsPartOf(chair.SceneObject, house), "no BabyChair in the house");
        Assert.True(table is not null && IsPartOf(table.SceneObject, house), "no BabyTable in the house");
        foreach (var furniture in new Item[] { chair, table })
        {
            // The collider must sit on the same object as the Clickable; one elsewhere in the
            // furniture does not satisfy the check.
            var proxy = furniture.GetComponentInChildren<Clickable>();
            Assert.NotNull(proxy);
            Assert.NotNull(proxy.GetComponent<Collider2D>());
        }
        Assert.NotNull(table.sitPoint);
        Assert.NotNull(table.standPoint);

        var item = baby.Item!;
        Assert.False(item.hideOnTake);
        // A placeholder sprite is not null, so a null check alone would let a missing picture
        // pass.
        Assert.False(item.icon is null || SpriteLibrary.IsPlaceholder(item.icon), "no icon");
        Assert.False(item.inHandIcon is null || SpriteLibrary.IsPlaceholder(item.inHandIcon), "no in-hand icon");
        Assert.Same(item, ItemsManager.Instance.Get("Baby"));
        Assert.Equal(Baby.State.OnChair, baby.state);
        Assert.Equal(chair.sitPoint!.Transform.Position, baby.Transform.Position);
        // While the baby is seated, the chair's click proxy points at the baby; once the baby is
        // taken, it must point back at the chair, as checked below.
        Assert.Same(baby, chair.clickable!.clickable);
        Assert.Same(baby.SceneObject, chair.interfacesProvider!.interfacesProvider);
        Assert.NotNull(baby.GetComponent<Collider2D>());
        Assert.NotNull(baby.applier);
        Assert.NotNull(baby.collector);
        Assert.NotNull(baby.markerPlace);
        Assert.NotNull(baby.sorter);
        Assert.Same(chair.SceneObject, baby.markerPlace.parent);

        item.OnTaked();
        Assert.Equal(Baby.State.OnHands, baby.state);
        Assert.Same(chair, chair.clickable.clickable);
        item.OnDroped();
        Assert.Equal(Baby.State.Walking, baby.state);
        // Apply must return true for a baby that has just been put down; its callback is ignored
        // because the state is read directly.
        Assert.True(table.Apply(item, _ => { }));
        Assert.Equal(Baby.State.OnTable, baby.state);
    }

    /// <summary>
    /// Walks up from the node, counting the node itself as part of the root. A null node gives
    /// false.
    /// </summary>
    private static bool IsPartOf(SceneObject? node, SceneObject root)
    {
        for (; node is not null; node = node.Parent)
            if (node == root) return true;
        return false;
    }
}
