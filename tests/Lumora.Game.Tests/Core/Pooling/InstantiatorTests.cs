/*
 * Checks the object pool: copies are made from a template, handed back with Return and given out
 * again on a later request for the same template. The pool is reached through a shared instance,
 * while each test builds its own host and its own "Bottle" template, whose labelled component
 * shows that copies carry the template's data. Info about a copy tells whether it is pooled or in
 * use.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Pooling;

namespace Lumora.Game.Tests.Core.Pooling;

public class InstantiatorTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SceneObject bottle;

    public InstantiatorTests()
    {
        bottle = new SceneObject("Bottle");
        // The label differs from the field's default, so finding "milk" on a copy proves that it
        // was copied from this template.
        bottle.AddComponent<Marker>().label = "milk";
    }

    private static Instantiator Pool => Instantiator.Instance;

    public void Dispose() => host.Dispose();

    public sealed class Marker : Component
    {
        public string label = "";
    }

    [Fact]
    public void ReturnThenInstantiateGivesBackTheSameCopyAndASecondRequestMakesANewOne()
    {
        var first = Pool.Instantiate(bottle)!;
        Assert.NotSame(bottle, first);
        Assert.False(Pool.InfoOf(first)!.inPool);

        Pool.Return(first);
        Assert.False(first.ActiveSelf);
        Assert.True(Pool.InfoOf(first)!.inPool);

        var again = Pool.Instantiate(bottle);
        Assert.Same(first, again);
        // Handing out a pooled copy does not activate it: Return switched it off, and the caller
        // has to switch it on again.
        Assert.False(first.ActiveSelf);
        Assert.False(Pool.InfoOf(first)!.inPool);

        // The first copy is in use again, so the pool is empty and a new copy is made. The count
        // of 2 includes copies in use.
        var second = Pool.Instantiate(bottle);
        Assert.NotSame(first, second);
        Assert.Equal(2, Pool.CopiesOf(bottle).Count);
    }

    [Fact]
    public void TheEarliestPooledCopyIsHandedOutFirst()
    {
        var a = Pool.Instantiate(bottle)!;
        var b = Pool.Instantiate(bottle)!;
        // Returned in reverse on purpose: b comes back first, yet a is handed out first, so the
        // order follows creation and not return.
        Pool.Return(b);
        Pool.Return(a);
        Assert.Same(a, Pool.Instantiate(bottle));
        Assert.Same(b, Pool.Instantiate(bottle));
    }

    [Fact]
    public void ADestroyedPooledCopyLeavesThePoolAtTheNextScan()
    {
        var a = Pool.Instantiate(bottle)!;
        var b = Pool.Instantiate(bottle)!;
        Pool.Return(a);
        Pool.Return(b);
        // The pool is not told about the destruction. The next request passes over the dead copy,
        // hands out b and drops the dead one from its list, leaving one entry.
        host.Scene.DestroyImmediate(a);
        Assert.Same(b, Pool.Instantiate(bottle));
        Assert.Single(Pool.CopiesOf(bottle));
    }

    [Fact]
    public void WithoutReuseEveryRequestMakesANewCopy()
    {
        var a = Pool.Instantiate(bottle)!;
        Pool.Return(a);
        // A pooled copy is available but ignored, and it stays in the pool for a later request
        // that allows reuse.
        var b = Pool.Instantiate(bottle, reuse: false);
        Assert.NotSame(a, b);
        Assert.True(Pool.InfoOf(a)!.inPool);
    }

    [Fact]
    public void PoolsAreKeptPerTemplate()
    {
        var glass = new SceneObject("Glass");
        var a = Pool.Instantiate(bottle)!;
        Pool.Return(a);
        // The bottle copy is free at this point, but a request for another template must not
        // receive it.
        var g = Pool.Instantiate(glass)!;
        Assert.NotSame(a, g);
        Assert.Equal("Glass", g.Name);
    }

    [Fact]
    public void AnObjectMadeElsewhereIsOnlyDeactivatedAndNullsAreIgnored()
    {
        var stranger = host.Scene.CreateObject("Stranger");
        // The pool did not make this object, so Return switches it off without adopting it, and no
        // info exists for it afterwards.
        Pool.Return(stranger);
        Assert.False(stranger.ActiveSelf);
        Assert.Null(Pool.InfoOf(stranger));
        // The casts choose between the object and component overloads, which a bare null would
        // leave ambiguous.
        Pool.Return((SceneObject?)null);
        Pool.Return((Component?)null);
        Assert.Null(Pool.Instantiate((SceneObject?)null));
        Assert.Null(Pool.Instantiate<Marker>(null));
    }

    [Fact]
    public void TheComponentFormKeysOnTheTemplatesObjectAndAnswersTheCopysComponent()
    {
        var template = bottle.GetComponent<Marker>()!;
        var holder = host.Scene.CreateObject("Shelf");
        var copy = Pool.Instantiate(template, parent: holder)!;
        Assert.NotSame(template, copy);
        Assert.Equal("milk", copy.label);
        // The requested parent applies to the copy's scene object, not just to the component that
        // is returned.
        Assert.Same(holder, copy.SceneObject.Parent);

        Pool.Return(copy);
        Assert.Same(copy, Pool.Instantiate(template));

        // A copy made through the object form is found by the component form too.
        var plain = Pool.Instantiate(bottle)!;
        Pool.Return(plain);
        // The earlier copy went out again with the previous request, so the only pooled candidate
        // is the one made through the object form.
        Assert.Same(plain.GetComponent<Marker>(), Pool.Instantiate(template));
    }
}
