/*
 * Checks a storage that always has one item on offer and replaces it as soon as it is taken.
 * Taking is signalled by OnBeforeTake on the offered item; the storage then puts the next queued
 * scene item in its prefab field, or a fresh copy once the queue is empty. The constructor sets up
 * a storage with one visible bottle whose collect interface is the one provided, and storageTakes
 * counts the storage's own taken event.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Events;

namespace Lumora.Game.Tests.Characters.Items;

public sealed class ItemsStorageTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly ItemsStorage storage;
    private readonly Item shown;
    private int storageTakes;

    public ItemsStorageTests()
    {
        EventDelegate.Clear();
        host = new HeadlessHost();
        var storageObject = host.Scene.CreateObject("Bottles");
        storage = storageObject.AddComponent<ItemsStorage>();
        storage.provider = storageObject.AddComponent<AbilityInterfaceProvider>();
        var shownObject = host.Scene.CreateObject("Bottle", storageObject);
        // Position and scale differ from the defaults, so a copy that failed to take them over
        // would be noticed.
        shownObject.Transform.LocalPosition = new System.Numerics.Vector3(2, 3, 0);
        shownObject.Transform.LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 1);
        shown = shownObject.AddComponent<Item>();
        shownObject.AddComponent<InterfaceCollect>();
        storage.prefab = shown;
        storage.provider.SetInterface(shownObject.GetComponent<InterfaceCollect>());
        storage.onTaked.AddListener(() => storageTakes++);
    }

    public void Dispose()
    {
        host.Dispose();
        EventDelegate.Clear();
    }

    [Fact]
    public void EveryTakeWithAnEmptyQueueShowsAFreshCopyInTheTakenOnesPlace()
    {
        // The host steps once before the first take, so the components have started by then.
        host.Step();
        var taken = new List<Item>();
        for (var i = 0; i < 3; i++)
        {
            var current = storage.prefab!;
            current.OnBeforeTake();
            taken.Add(current);

            // Read again without a step in between: the replacement is made within the
            // OnBeforeTake call.
            var next = storage.prefab!;
            Assert.NotSame(current, next);
            Assert.True(current.SceneObject.ActiveSelf);
            Assert.Same(storage.SceneObject, next.SceneObject.Parent);
            Assert.Equal("Bottle", next.SceneObject.Name);
            // The first bottle is never moved by the takes, so it still marks the spot where each
            // copy has to appear.
            Assert.Equal(shown.Transform.Position, next.Transform.Position);
            Assert.Equal(shown.Transform.LocalScale, next.Transform.LocalScale);
            // The provider must follow the item on offer; otherwise a visitor would be given the
            // interface of a bottle already taken.
            Assert.Same(next.GetComponent<InterfaceCollect>(), storage.provider!.providedInterface);
        }
        Assert.Equal(3, storageTakes);
        Assert.Equal(3, taken.Distinct().Count());

        // A taken item no longer belongs to the storage: taking it again adds nothing.
        var offered = storage.prefab;
        // This item was replaced two takes ago, so the storage must no longer react to it.
        taken[0].OnBeforeTake();
        Assert.Same(offered, storage.prefab);
    }

    [Fact]
    public void QueuedSceneItemsAreOfferedFirstInOrderBeforeCopies()
    {
        var far = host.Scene.CreateObject("Elsewhere");
        far.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var first = host.Scene.CreateObject("Cup1", far).AddComponent<Item>();
        var second = host.Scene.CreateObject("Cup2", far).AddComponent<Item>();
        storage.prefabQueue.Add(first);
        storage.prefabQueue.Add(second);
        host.Step();

        shown.OnBeforeTake();
        Assert.Same(first, storage.prefab);
        // A queued item takes over the offered name and the storage as parent but keeps its world
        // position: it stays at 10 and does not jump to the bottle's place.
        Assert.Equal("Bottle", first.SceneObject.Name);
        Assert.Equal(new System.Numerics.Vector3(10, 0, 0), first.Transform.Position);
        Assert.Same(storage.SceneObject, first.SceneObject.Parent);

        first.OnBeforeTake();
        Assert.Same(second, storage.prefab);

        second.OnBeforeTake();
        Assert.Empty(storage.prefabQueue);
        // The queue ran dry with the second cup, so this take has to produce a new copy.
        Assert.DoesNotContain(storage.prefab, new[] { shown, first, second });
    }
}
