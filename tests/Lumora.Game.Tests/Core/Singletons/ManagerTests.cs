/*
 * Tests Manager, a registry per type reached through Instance that finds objects by name and also
 * by class. The two look-ups are separate: removing a name leaves the class list as it was.
 * Registries are tied to the running scene, so each test opens a headless host first and then
 * looks at duplicates, destroyed objects or a scene reload.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Tests.Core.Singletons;

public class ManagerTests
{
    public class Item
    {
    }

    public sealed class Apple : Item
    {
    }

    public sealed class ItemsRegistry : Manager<ItemsRegistry, Item>
    {
    }

    public sealed class Characters : Manager<Characters, SceneObject>
    {
    }

    [Fact]
    public void TheFirstObjectKeepsItsNameAndTheClassListsKeepEveryone()
    {
        using var host = new HeadlessHost();
        var registry = ItemsRegistry.Instance;
        var x = new Apple();
        var y = new Apple();
        registry.Add("A", x);
        registry.Add("A", y);

        Assert.Same(x, registry.Get("A"));
        registry.Remove("A");
        Assert.Null(registry.Get("A"));
        Assert.Same(x, registry.Get<Apple>("A"));
        // Class lists go by the exact class: x was filed under Apple, so asking for its base class
        // Item finds nothing.
        Assert.Null(registry.Get<Item>("A"));
        Assert.Null(registry.Get(""));
    }

    [Fact]
    public void ADestroyedObjectGivesUpItsName()
    {
        using var host = new HeadlessHost();
        var old = host.Scene.CreateObject("Mother");
        Characters.Instance.Add("Mother", old);
        host.Scene.DestroyImmediate(old);
        var fresh = new SceneObject("Mother");
        // The name is free only because its holder is destroyed; a living holder would keep it, as
        // x does above.
        Characters.Instance.Add("Mother", fresh);
        Assert.Same(fresh, Characters.Instance.Get("Mother"));
        Assert.Equal(new[] { fresh }, Characters.Instance.All());
    }

    [Fact]
    public void AfterTheSceneUnloadsTheRegistryIsANewEmptyOne()
    {
        using var host = new HeadlessHost();
        host.Scene.CreateObject("House");
        var before = ItemsRegistry.Instance;
        before.Add("Apple", new Apple());

        host.App.Scenes.LoadObjects("Reloaded", Array.Empty<SceneObject>());

        var after = ItemsRegistry.Instance;
        Assert.NotSame(before, after);
        Assert.Empty(after.All());
        Assert.Null(after.Get<Apple>("Apple"));
        // The old registry is emptied too, so a reference kept across the load shows no stale
        // objects.
        Assert.Empty(before.All());
    }
}
