/*
 * Covers single items, the registry that finds them by name, the queue that hands them out and the
 * holder that carries them. Items report each moment in the hands twice, first to their own
 * listeners and then on the global event bus, and the shared calls list records both in one order.
 * The event registry is static, so it is cleared before the host is created and again after it is
 * disposed.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;

namespace Lumora.Game.Tests.Characters.Items;

public sealed class ItemTests : IDisposable
{
    private readonly List<string> calls = new();
    private readonly HeadlessHost host;

    public ItemTests()
    {
        EventDelegate.Clear();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        EventDelegate.Clear();
    }

    private T New<T>(string name) where T : Component, new() => host.Scene.CreateObject(name).AddComponent<T>();

    /// <summary>
    /// Logs the event name and the name of the item in its data. Without data or an item the entry
    /// ends after the space, so a missing item makes the comparison fail instead of throwing.
    /// </summary>
    private void Listen(string eventName) =>
        EventDelegate.GetEvent(eventName).AddListener((name, data) => calls.Add(name + " " + data?.Get<Item>("Item")?.Name));

    [Fact]
    public void EachMomentInTheHandsRunsTheAuthoredReactionThenTheGlobalEventWithTheItem()
    {
        var apple = New<Item>("Apple");
        apple.onBeforeTake.AddListener(() => calls.Add("before"));
        // Reads the active flag while the reaction runs, which pins down that the item is still
        // visible at that moment.
        apple.onTaked.AddListener(() => calls.Add("taked " + apple.SceneObject.ActiveSelf));
        apple.onDroped.AddListener(() => calls.Add("droped"));
        apple.onRemoved.AddListener(() => calls.Add("removed"));
        foreach (var name in new[] { "OnItemBeforeTake", "OnItemTaked", "OnItemDroped", "OnItemRemoved" }) Listen(name);

        apple.OnBeforeTake();
        apple.OnTaked();
        apple.OnDroped();
        apple.OnRemoved();

        Assert.Equal(new[]
        {
            "before", "OnItemBeforeTake Apple",
            "taked True", "OnItemTaked Apple",
            "droped", "OnItemDroped Apple",
            "removed", "OnItemRemoved Apple",
        }, calls);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ATakenItemIsHiddenUnlessItStaysVisibleWhileCarried(bool hideOnTake, bool visibleWhileCarried)
    {
        var item = New<Item>("Baby");
        item.hideOnTake = hideOnTake;
        item.OnTaked();
        Assert.Equal(visibleWhileCarried, item.SceneObject.ActiveSelf);
        // Releasing leaves the item visible in both cases, so a hidden one must be switched on
        // again.
        item.Released();
        Assert.True(item.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ClickableIdNamesItemsWithAPrefixAndPlainClickablesByTheirObject()
    {
        Assert.Equal("ItemApple", New<Item>("Apple").clickableID);
        Assert.Equal("Door", New<InteractableObject>("Door").clickableID);
    }

    [Fact]
    public void ABusyItemIsNotClickableAndATapRaisesClicked()
    {
        var item = New<Item>("Bottle");
        Item? clicked = null;
        item.onClicked += i => clicked = i;
        Assert.True(item.isActive);
        item.inUse = true;
        Assert.False(item.isActive);
        // The item is still in use here, so Clicked does not look at isActive itself; that check
        // is left to the caller.
        item.Clicked();
        Assert.Same(item, clicked);
    }

    [Fact]
    public void TheRegistryKeepsTheFirstItemOfANameUntilItIsDestroyed()
    {
        var first = New<Item>("Sink");
        // Stepping between the two creations lets the first item register before the second one of
        // the same name appears.
        host.Step();
        var second = New<Item>("Sink");
        host.Step();
        Assert.Same(first, ItemsManager.Instance.Get("Sink"));

        host.Scene.Destroy(first.SceneObject);
        host.Step();
        // The second Sink still exists, yet the name goes to the third: an item turned away
        // earlier is not promoted when the name becomes free.
        var third = New<Item>("Sink");
        host.Step();
        Assert.Same(third, ItemsManager.Instance.Get("Sink"));
        Assert.NotSame(second, third);
    }

    [Fact]
    public void ASoftResetMakesItemsDroppableAgainButLeavesWhatOthersOwn()
    {
        var item = New<Item>("Pacifiers");
        // All three values are moved away from what a full reset might leave, so the assertions
        // show that only canBeDroped is touched and the item stays registered.
        item.canBeDroped = false;
        item.inUse = true;
        item.waitForTake = true;
        ItemsManager.Instance.Reset();
        Assert.True(item.canBeDroped);
        Assert.True(item.inUse);
        Assert.True(item.waitForTake);
        Assert.Same(item, ItemsManager.Instance.Get("Pacifiers"));
    }

    [Fact]
    public void TheQueueHandsOutItsItemsInOrderAndNoneWhenEmpty()
    {
        var queue = New<ItemsQueue>("Fridge");
        Assert.Null(queue.GetItem());
        var soup = New<Item>("Soup");
        var salad = New<Item>("Salad");
        queue.Add(soup);
        queue.Add(salad);
        Assert.Same(soup, queue.GetItem());
        Assert.Same(salad, queue.GetItem());
        Assert.Null(queue.GetItem());
        // Soup was handed out before and may be queued again; Clear then has something to remove.
        queue.Add(soup);
        queue.Clear();
        Assert.Null(queue.GetItem());
    }

    [Fact]
    public void AHolderFollowsItsPlacementEveryFrame()
    {
        var holder = New<ItemHolder>("LeftHand");
        var placement = host.Scene.CreateObject("Placement").Transform;
        holder.holder = placement;
        placement.LocalPosition = new System.Numerics.Vector3(1, 2, 0);
        placement.LocalRotation = 30;
        // One step is enough for the holder to copy both the position and the rotation of its
        // placement.
        host.Step();
        Assert.Equal(placement.LocalPosition, holder.Transform.LocalPosition);
        Assert.Equal(30, holder.Transform.LocalRotation);
    }
}
