/*
 * Covers Clickable, a proxy that stands in for another object when tapped. With no target it
 * answers with its own object and values; given one through Set or an authored provider, it passes
 * identity, activity and clicks on to the clickable found there. Most checks go through the
 * IClickable interface.
 */
using Lumora.Engine.Hosting;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Tests.Characters.Commands;

public class ClickableTests
{
    [Fact]
    public void Without_a_target_it_answers_for_itself()
    {
        using var host = new HeadlessHost();
        var proxy = host.Scene.CreateObject("Tap").AddComponent<Clickable>();
        proxy._priority = 4;
        var runs = 0;
        proxy.onClicked = () => runs++;
        IClickable clickable = proxy;

        Assert.Same(proxy.SceneObject, clickable.SceneObject);
        Assert.True(clickable.isActive);
        // "Provider" is the ID given whenever there is no clickable to forward to, with or without
        // a target.
        Assert.Equal("Provider", clickable.clickableID);
        Assert.Equal(4, clickable.priority);
        clickable.Clicked();
        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void It_forwards_to_the_clickable_of_its_target(bool inUse)
    {
        using var host = new HeadlessHost();
        var item = host.Scene.CreateObject("Bottle").AddComponent<Item>();
        item.inUse = inUse;
        var tapped = 0;
        item.onClicked += _ => tapped++;
        var proxy = host.Scene.CreateObject("Tap").AddComponent<Clickable>();
        var runs = 0;
        proxy.onClicked = () => runs++;
        IClickable clickable = proxy;

        proxy.Set(item.SceneObject);

        Assert.Same(item.SceneObject, clickable.SceneObject);
        // Activity is the item's own and the reverse of inUse, so both rows are needed to show it
        // is not simply always true.
        Assert.Equal(!inUse, clickable.isActive);
        Assert.Equal("ItemBottle", clickable.clickableID);
        clickable.Clicked();
        // One click reaches the item's handler and also runs the proxy's own onClicked, once each.
        Assert.Equal((1, 1), (tapped, runs));

        proxy.Set(null);
        Assert.Same(proxy.SceneObject, clickable.SceneObject);
        Assert.Equal("Provider", clickable.clickableID);
    }

    [Fact]
    public void An_authored_target_is_taken_on_creation_and_the_proxy_never_forwards_to_itself()
    {
        using var host = new HeadlessHost();
        var template = new Lumora.Engine.Scenes.SceneObject("Chair");
        // The proxy is added ahead of the Item on the same object, so a search that took the first
        // clickable would find the proxy itself and forward in a circle.
        var proxyOnTarget = template.AddComponent<Clickable>();
        template.AddComponent<Item>();
        // Assigned directly, not through Set, so the clickable has to be resolved when the copy is
        // created.
        proxyOnTarget.provider = template;

        var copy = host.Scene.Instantiate(template);
        var proxy = copy.GetComponent<Clickable>()!;

        // The reference must point at the copy, not at the template it was made from.
        Assert.Same(copy, proxy.provider);
        Assert.Same(copy.GetComponent<Item>(), proxy.clickable);
        Assert.Equal("ItemChair", proxy.clickableID);
    }

    [Fact]
    public void A_target_without_a_clickable_is_still_the_object_tapped()
    {
        using var host = new HeadlessHost();
        var target = host.Scene.CreateObject("Shelf");
        var proxy = host.Scene.CreateObject("Tap").AddComponent<Clickable>();
        IClickable clickable = proxy;

        proxy.Set(target);

        Assert.Same(target, clickable.SceneObject);
        Assert.True(clickable.isActive);
        Assert.Equal("Provider", clickable.clickableID);
        // Neither side has a handler; the test passes if the click does not throw.
        clickable.Clicked();
    }
}
