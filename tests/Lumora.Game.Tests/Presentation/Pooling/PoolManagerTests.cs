/*
 * Checks PoolManager, which hands out copies of template objects and takes them back for reuse.
 * The nested Pool sets up a host, a manager and a template that carries a Coin and an inactive
 * child with a Sparkle. Tests ask through GetFromPool, give back through ReturnToPool, and then
 * read the manager's books: identifiers maps templates and copies to a pool number, and clones
 * holds the active list, passive list and holder for that number. Counters on Coin and Sparkle
 * show how often a copy was reset or enabled.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Pooling;

namespace Lumora.Game.Tests.Presentation.Pooling;

public class PoolManagerTests
{
    public sealed class Coin : Component, IResettable
    {
        public int resets;
        public int enables;
        /// <summary>
        /// Starts at the same 5 that ResetSettings restores, so a test can spoil it and see whether
        /// the next hand-out put it back.
        /// </summary>
        public int value = 5;

        public void ResetSettings()
        {
            resets++;
            value = 5;
        }

        protected override void OnEnable() => enables++;
    }

    public sealed class Sparkle : Component, IResettable
    {
        public int resets;

        public void ResetSettings() => resets++;
    }

    private sealed class Pool : IDisposable
    {
        public Pool()
        {
            // Host is set by its property initializer, which runs before this constructor body, so
            // the scene already exists here.
            Manager = Host.Scene.CreateObject("Pool").AddComponent<PoolManager>();
            Template = new SceneObject("Coin");
            Template.AddComponent<Coin>();
            var glint = new SceneObject("Glint");
            glint.AddComponent<Sparkle>();
            // The child is inactive in the template and so in its copies, which lets Sparkle show
            // whether a reset also reaches inactive parts.
            glint.SetActive(false);
            glint.SetParent(Template);
        }

        public HeadlessHost Host { get; } = new();

        public PoolManager Manager { get; }

        public SceneObject Template { get; }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void TemplatesWithTheSameNameGetTheirOwnPoolsAndHolders()
    {
        using var p = new Pool();
        // Both templates are named "Coin", so pools have to be told apart by object and not by
        // name. A copy shares the number of its template, which is how ReturnToPool can find the
        // right pool.
        var other = new SceneObject("Coin");

        var a = p.Manager.GetFromPool(p.Template, null)!;
        var b = p.Manager.GetFromPool(other, null)!;

        Assert.Equal((0, 1), (p.Manager.identifiers[p.Template], p.Manager.identifiers[other]));
        Assert.Equal((0, 1), (p.Manager.identifiers[a], p.Manager.identifiers[b]));
        Assert.Equal(new[] { "Container 0", "Container 1" }, p.Manager.SceneObject.Children.Select(c => c.Name));
        Assert.Equal("Coin", a.Name);
        Assert.True(a.ActiveInHierarchy);
        Assert.Null(a.Parent);
    }

    [Fact]
    public void FreeCopiesAreHandedOutInTheOrderTheyCameBack()
    {
        using var p = new Pool();
        var copies = Enumerable.Range(0, 3).Select(_ => p.Manager.GetFromPool(p.Template, null)!).ToArray();
        var (a, b, c) = (copies[0], copies[1], copies[2]);

        p.Manager.ReturnToPool(a);
        p.Manager.ReturnToPool(b);
        p.Manager.ReturnToPool(c);
        var holder = p.Manager.clones[0].ParentContainer;
        Assert.All(copies, x => Assert.Same(holder, x.Parent));
        Assert.All(copies, x => Assert.False(x.ActiveSelf));
        // endedCollections holds the pools that have no free copy left: it is empty while three
        // are free, and lists this pool again once the third has been handed out.
        Assert.Empty(p.Manager.endedCollections);

        var again = Enumerable.Range(0, 3).Select(_ => p.Manager.GetFromPool(p.Template, null)).ToArray();

        // The copies come back first in, first out; a stack would give c, b, a.
        Assert.Equal(new[] { a, b, c }, again);
        Assert.Same(p.Manager.clones[0], Assert.Single(p.Manager.endedCollections));
        Assert.Equal(3, p.Manager.clones[0].ActiveList.Count);
    }

    [Fact]
    public void ACopyReturnedTwiceIsFreedOnceAndAStrangerIsOnlyDeactivated()
    {
        using var p = new Pool();
        var a = p.Manager.GetFromPool(p.Template, null)!;
        var stranger = p.Host.Scene.CreateObject("Stranger");

        p.Manager.ReturnToPool(a);
        // A second entry in PassiveList would let one copy go to two users at once. The two
        // requests at the end check this: the first gets a, the second must get a different
        // object. The stranger has no pool number, so it is switched off but not moved under a
        // holder.
        p.Manager.ReturnToPool(a);
        p.Manager.ReturnToPool(stranger);

        Assert.Single(p.Manager.clones[0].PassiveList);
        Assert.False(stranger.ActiveSelf);
        Assert.Null(stranger.Parent);
        Assert.Same(a, p.Manager.GetFromPool(p.Template, null));
        Assert.NotSame(a, p.Manager.GetFromPool(p.Template, null));
    }

    [Fact]
    public void EveryHandOutResetsTheCopyAndItsInactiveParts()
    {
        using var p = new Pool();
        var copy = p.Manager.GetFromPool(p.Template.GetComponent<Coin>()!, null)!;
        copy.value = 99;
        p.Manager.ReturnToPool(copy);

        var again = p.Manager.GetFromPool(p.Template.GetComponent<Coin>()!, null)!;

        Assert.Same(copy, again);
        // The reset happens on each hand-out, the first included, so two hand-outs give two
        // resets, and the spoiled 99 is back at 5.
        Assert.Equal((2, 5), (again.resets, again.value));
        Assert.Equal(2, again.SceneObject.GetComponentInChildren<Sparkle>(includeInactive: true)!.resets);
        // Made under the inactive holder, it woke once, when it was first handed out.
        Assert.Equal(2, again.enables);
    }

    [Fact]
    public void TheTypedFormPlacesTurnsAndScalesTheCopy()
    {
        using var p = new Pool();
        var parent = p.Host.Scene.CreateObject("Hud");
        // The parent is scaled by 2 and the template by 3, so a local scale of one shows that the
        // copy's scale is set outright and follows neither.
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        p.Template.Transform.LocalScale = new Vector3(3, 3, 1);

        var coin = p.Manager.GetFromPool(p.Template.GetComponent<Coin>()!, new Vector3(4, 5, 0), 30f, parent)!;

        Assert.Same(parent, coin.SceneObject.Parent);
        Assert.Equal(new Vector3(4, 5, 0), coin.Transform.Position);
        Assert.Equal(30f, coin.Transform.Rotation, 3);
        Assert.Equal(Vector3.One, coin.Transform.LocalScale);
        Assert.True(coin.SceneObject.ActiveInHierarchy);
        Assert.Same(coin, p.Manager.clones[0].ActiveList.Single().Get<Coin>());
    }

    [Fact]
    public void ACopyLackingTheAskedKindIsAnsweredNoneAndStaysInThePool()
    {
        using var p = new Pool();
        var prototype = p.Template.GetComponent<Coin>()!;
        var coin = p.Manager.GetFromPool(prototype, null)!;
        var copy = coin.SceneObject;
        // Only the component goes; the object stays and is returned to the pool. The typed request
        // then finds a copy without a Coin, answers null and must leave the copy free and
        // inactive, so that the untyped request can still use it.
        p.Host.Scene.DestroyImmediate(coin);
        p.Manager.ReturnToPool(copy);

        Assert.Null(p.Manager.GetFromPool(prototype, null));

        var collection = p.Manager.clones[0];
        Assert.Empty(collection.ActiveList);
        Assert.Same(copy, Assert.Single(collection.PassiveList).gameObject);
        Assert.False(copy.ActiveSelf);
        Assert.Same(copy, p.Manager.GetFromPool(p.Template, null));
    }

    [Fact]
    public void AFreeCopyDestroyedElsewhereIsSkipped()
    {
        using var p = new Pool();
        var a = p.Manager.GetFromPool(p.Template, null)!;
        var b = p.Manager.GetFromPool(p.Template, null)!;
        p.Manager.ReturnToPool(a);
        p.Manager.ReturnToPool(b);
        // a was returned first and is next in line when it is destroyed. The request has to pass
        // over it to b, and the one after that, with nothing left, must make a new copy.
        p.Host.Scene.DestroyImmediate(a);

        Assert.Same(b, p.Manager.GetFromPool(p.Template, null));
        var fresh = p.Manager.GetFromPool(p.Template, null)!;
        Assert.NotSame(a, fresh);
        Assert.False(fresh.IsDestroyed);
    }

    [Fact]
    public void AMissingTemplateGivesNone()
    {
        using var p = new Pool();
        Assert.Null(p.Manager.GetFromPool(null!, null));
        Assert.Null(p.Manager.GetFromPool<Coin>(null!, null));
    }
}
