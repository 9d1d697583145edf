/*
 * Checks when destroyed objects and components stop running, leave the scene and count as dead,
 * both for Destroy, which waits for the end of the frame, and for DestroyImmediate. A test builds
 * objects in the scene of a headless host, steps whole frames and compares the callbacks in the
 * journal with an exact list. The journal is opened before the host, so that reverse disposal
 * tears the host down while the journal is still current. Small private components start a
 * destruction from inside a callback, where the order of work matters.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Scenes;

public class DestroyTests
{
    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameAfterEveryLateUpdate()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var doomed = host.Scene.LiveProbe("Doomed");
        var killer = host.Scene.CreateObject("Killer").AddComponent<Killer>();
        host.Step();
        // The first frame uses up Start, and the creation calls are dropped here, so the later
        // list holds one ordinary frame plus the teardown.
        journal.Take();

        killer.victim = doomed.SceneObject;
        host.Step();

        Assert.Equal(new[] { "Doomed.Update", "Doomed.LateUpdate", "Doomed.OnDisable", "Doomed.OnDestroy" }, journal.Take());
        Assert.False(doomed.SceneObject.IsAlive());
        Assert.False(doomed.IsAlive());
        Assert.True(killer.aliveAfterDestroy);
        Assert.DoesNotContain(doomed.SceneObject, host.Scene.Roots);
        // Another frame shows that the dead probe has left the update lists as well as the tree.
        host.Step();
        Assert.Empty(journal.Take());
    }

    private sealed class Killer : Component
    {
        [NonSerialized] public SceneObject? victim;
        [NonSerialized] public bool aliveAfterDestroy;

        protected internal override void Update()
        {
            if (victim is null) return;
            Scene!.Destroy(victim);
            // Read straight after Destroy, within the same Update: the victim must still be alive
            // and only marked as pending.
            aliveAfterDestroy = victim.IsAlive() && victim.DestroyPending;
            // Cleared so that later frames don't ask again for the same object.
            victim = null;
        }
    }

    [Fact]
    public void DestroyImmediateRunsTheCallbacksNowAndRemovesTheObjectFromItsParent()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var parent = host.Scene.CreateObject("Parent");
        var child = host.Scene.LiveProbe("Child", parent);
        var grandchild = host.Scene.LiveProbe("Grandchild", child.SceneObject);
        journal.Take();

        host.Scene.DestroyImmediate(child.SceneObject);

        // The subtree is handled in two passes, parent before child in each: everything is
        // disabled before the first OnDestroy runs. No Step is needed, and no Start or Update
        // appears because no frame ever ran.
        Assert.Equal(new[] { "Child.OnDisable", "Grandchild.OnDisable", "Child.OnDestroy", "Grandchild.OnDestroy" }, journal.Take());
        Assert.Empty(parent.Children);
        Assert.False(grandchild.SceneObject.IsAlive());
        Assert.False(grandchild.IsAlive());
        Assert.Null(host.Scene.Find("Parent/Child"));
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObjectAndItsOtherComponents()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var probe = host.Scene.LiveProbe("P");
        var inert = probe.SceneObject.AddComponent<Inert>();
        host.Step();
        journal.Take();

        host.Scene.Destroy(probe);
        // The request is only pending, so the probe can still be found until the frame ends.
        Assert.Same(probe, probe.SceneObject.GetComponent<Probe>());
        host.Step();

        Assert.Equal(new[] { "P.Update", "P.LateUpdate", "P.OnDisable", "P.OnDestroy" }, journal.Take());
        Assert.False(probe.IsAlive());
        Assert.True(probe.SceneObject.IsAlive());
        Assert.Null(probe.SceneObject.GetComponent<Probe>());
        Assert.Same(inert, probe.SceneObject.GetComponent<Inert>());

        // Probe and Inert were the only two components, so removing the second must leave an empty
        // list on a living object.
        host.Scene.DestroyImmediate(inert);
        Assert.Empty(probe.SceneObject.Components);
    }

    [Fact]
    public void DestroyingTwiceOrDestroyingATemplateIsHarmless()
    {
        using var journal = new CallJournal();
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var live = host.Scene.LiveProbe("Live");
        host.Scene.Destroy(live.SceneObject);
        host.Scene.Destroy(live.SceneObject);
        // Covers an immediate destroy of an object that is already pending; the Destroy after it
        // covers one that is already dead. The journal must still show a single OnDisable and
        // OnDestroy.
        host.Scene.DestroyImmediate(live.SceneObject);
        host.Scene.Destroy(live.SceneObject);
        host.Step();

        var template = SceneBuilding.Template("Template");
        var templateChild = SceneBuilding.ChildTemplate(template, "TemplateChild");
        // No Step follows, so a template outside the scene must die at once, together with its
        // children, and without writing callbacks.
        host.Scene.Destroy(template);

        Assert.Equal(new[] { "Live.Awake", "Live.OnEnable", "Live.OnDisable", "Live.OnDestroy" }, journal.Take());
        Assert.False(template.IsAlive());
        // Holds whether the look-up returns null or a dead probe, as IsAlive is false for both.
        Assert.False(templateChild.GetComponent<Probe>().IsAlive());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void IsAliveTreatsNullAsAbsent()
    {
        SceneObject? nothing = null;
        // Calling it on a null reference works only because IsAlive is an extension method; an
        // instance method would throw.
        Assert.False(nothing.IsAlive());
        Assert.True(new SceneObject().IsAlive());
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter.
    /// </summary>
    public enum Victim
    {
        Self,
        Earlier,
        Later,
    }

    /// <summary>Five updaters; the middle one destroys itself or a neighbour during its Update.</summary>
    [Theory]
    [InlineData(Victim.Self, false)]
    [InlineData(Victim.Earlier, false)]
    [InlineData(Victim.Later, false)]
    [InlineData(Victim.Self, true)]
    [InlineData(Victim.Earlier, true)]
    [InlineData(Victim.Later, true)]
    public void DestroyingDuringAnUpdateOfTheSameListIsSafe(Victim victim, bool immediate)
    {
        using var journal = new CallJournal();
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var counters = new List<Counter>();
        for (var i = 0; i < 5; i++)
        {
            counters.Add(host.Scene.CreateObject("C" + i).AddComponent<Counter>());
        }
        // The destroyer sits at index 2, so Earlier is its neighbour 1, already updated in this
        // frame, and Later is 3, still waiting.
        var target = victim switch { Victim.Self => 2, Victim.Earlier => 1, _ => 3 };
        counters[2].destroyOnUpdate = counters[target].SceneObject;
        counters[2].immediate = immediate;

        host.Step(3);

        Assert.Empty(log.Lines);
        for (var i = 0; i < 5; i++)
        {
            if (i == target) continue;
            // Removing an entry during the loop must not shift the others: if 1 were taken out
            // while 2 runs and the rest moved down, 3 could be skipped and end with 2 updates
            // instead of 3.
            Assert.Equal(3, counters[i].updates);
        }
        // A deferred destroy still lets the victim finish the frame; an immediate one stops it at once.
        var victimUpdates = counters[target].updates;
        var expected = victim switch
        {
            Victim.Self => 1,
            Victim.Earlier => 1,
            _ => immediate ? 0 : 1,
        };
        Assert.Equal(expected, victimUpdates);
        Assert.False(counters[target].IsAlive());
        Assert.Equal(4, host.Scene.Roots.Count);
        Assert.Equal(4, host.Scene.Lifecycle.UpdatingCount);
    }

    private sealed class Counter : Component
    {
        [NonSerialized] public int updates;
        [NonSerialized] public SceneObject? destroyOnUpdate;
        [NonSerialized] public bool immediate;

        protected internal override void Update()
        {
            // Counted before the destroy, so a component that destroys itself still reaches 1.
            updates++;
            if (destroyOnUpdate is not { } d) return;
            // Cleared first, so the request is made in the first frame only.
            destroyOnUpdate = null;
            if (immediate) Scene!.DestroyImmediate(d);
            else Scene!.Destroy(d);
        }
    }

    [Fact]
    public void ObjectsDestroyedByOnDestroyAreDestroyedInTheSameFrame()
    {
        using var host = new HeadlessHost();
        var first = host.Scene.CreateObject("First");
        var second = host.Scene.CreateObject("Second");
        first.AddComponent<DestroyOnDestroy>().other = second;
        host.Scene.Destroy(first);
        // One frame must be enough: the OnDestroy of First asks for Second while pending objects
        // are already being destroyed, so that work has to go on until nothing is pending.
        host.Step();
        Assert.False(first.IsAlive());
        Assert.False(second.IsAlive());
        Assert.Empty(host.Scene.Roots);
    }

    private sealed class DestroyOnDestroy : Component
    {
        [NonSerialized] public SceneObject? other;

        /// <summary>
        /// Needs Scene to be still set while OnDestroy runs, and the test to have filled in the
        /// other object.
        /// </summary>
        protected internal override void OnDestroy() => Scene!.Destroy(other!);
    }

    [Fact]
    public void AddingAComponentToADestroyedObjectIsRefused()
    {
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("O");
        host.Scene.DestroyImmediate(o);
        Assert.Throws<InvalidOperationException>(() => o.AddComponent<Inert>());
    }
}
