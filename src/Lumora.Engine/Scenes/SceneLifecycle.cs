/*
 * Drives components through awake, enable, start, update, disable and destroy, using flags kept on
 * each component to record how far it has come. Attaching a tree, adding a component and changing
 * active or enabled state all lead to EnsureAwake and then Enable, which queues a first start or
 * registers for updates. RunStarts empties that queue and registers what it started, so no
 * component is updated before its Start has been called. Destruction is either immediate or queued
 * until FlushDestroys, and it disables before calling OnDestroy.
 */
using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Scenes;

/// <summary>
/// Carries out the component lifecycle of one scene (the order is documented on
/// <see cref="Component"/>): awakening, enabling, pending starts, the per-frame lists and
/// destruction. Every callback is guarded: an exception is logged and the rest goes on.
/// </summary>
internal sealed class SceneLifecycle
{
    private static readonly Action<Component> callUpdate = c => c.Update();
    private static readonly Action<Component> callLateUpdate = c => c.LateUpdate();
    private static readonly Action<Component> callFixedUpdate = c => c.FixedUpdate();

    private readonly List<Component> pendingStarts = new();
    private readonly List<EngineObject> pendingDestroys = new();
    /// <summary>
    /// Each list gets its own slot field on the component, so membership in one list is tracked
    /// apart from the others.
    /// </summary>
    private readonly UpdateList updates = new(c => ref c.updateSlot);
    private readonly UpdateList lateUpdates = new(c => ref c.lateUpdateSlot);
    private readonly UpdateList fixedUpdates = new(c => ref c.fixedUpdateSlot);
    private readonly Scene scene;
    private int batchDepth;

    public SceneLifecycle(Scene scene)
    {
        this.scene = scene;
    }

    public int UpdatingCount => updates.Count;

    public void RunStarts()
    {
        // The count is fixed up front: with three pending and one more queued by a Start, the
        // first three are removed below and the fourth waits for the next call.
        var n = pendingStarts.Count;
        if (n == 0) return;
        for (var i = 0; i < n; i++)
        {
            var c = pendingStarts[i];
            // Cleared even when the component is skipped, so that enabling it later can queue it
            // again.
            c.startPending = false;
            if (!c.enabledState || c.started || c.IsDestroyed) continue;
            c.started = true;
            Guard(c, static x => x.Start(), "Start");
            // Start may have disabled its own component, which must then stay out of the update
            // lists.
            if (c.enabledState) Register(c);
        }
        pendingStarts.RemoveRange(0, n);
    }

    public void RunFixedUpdates() => fixedUpdates.ForEach(GuardedFixed);

    public void RunUpdates() => updates.ForEach(GuardedUpdate);

    public void RunLateUpdates() => lateUpdates.ForEach(GuardedLate);

    /// <summary>Attaches a detached tree (already parented) to the scene as one batch.</summary>
    public void AttachTrees(IReadOnlyList<SceneObject> roots)
    {
        // Scene and active flags are set on all the trees before any callback, because
        // CollectActive reads the flags and an Awake may look into another tree of the batch.
        foreach (var r in roots)
        {
            SetSceneRecursive(r, scene);
            r.RecomputeActiveQuietly();
        }
        scene.HierarchyChangeCount++;
        var components = new List<Component>();
        foreach (var r in roots) CollectActive(r, components);
        batchDepth++;
        try
        {
            // An Awake may deactivate a later object of the same batch; that object sleeps on.
            foreach (var c in components)
                if (c.SceneObject.ActiveInHierarchy) EnsureAwake(c);
        }
        finally
        {
            batchDepth--;
        }
        // Enabling waits until the whole batch has been through Awake, so an OnEnable can rely on
        // its neighbours. Enable itself skips whatever an Awake has meanwhile disabled,
        // deactivated or destroyed.
        foreach (var c in components) Enable(c);
    }

    public void OnComponentAdded(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy) return;
        EnsureAwake(c);
        Enable(c);
    }

    public void OnComponentEnabledChanged(Component c)
    {
        scene.UiStateChangeCount++;
        // A component not yet awoken is left alone here; the pass that awakens it calls Enable
        // afterwards and reads the setting then.
        if (!c.SceneObject.ActiveInHierarchy || !c.awoken) return;
        if (c.Enabled) Enable(c);
        else Disable(c);
    }

    public void OnActiveChanged(SceneObject o, bool active)
    {
        scene.HierarchyChangeCount++;
        var list = o.ComponentList;
        if (active)
        {
            // Indexed loops with a live count tolerate callbacks that add components, where a
            // foreach would throw.
            for (var i = 0; i < list.Count; i++) EnsureAwake(list[i]);
            for (var i = 0; i < list.Count; i++) Enable(list[i]);
        }
        else
        {
            for (var i = 0; i < list.Count; i++) Disable(list[i]);
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A child that is switched off itself was inactive before and stays so, whatever its
            // parent does. The others come back into this method through RefreshActiveInHierarchy,
            // parents before children.
            if (!child.ActiveSelf) continue;
            child.RefreshActiveInHierarchy();
        }
    }

    public void QueueDestroy(EngineObject target)
    {
        if (target.IsDestroyed || target.DestroyPending) return;
        target.DestroyPending = true;
        pendingDestroys.Add(target);
    }

    public void FlushDestroys()
    {
        // The count is read on each pass, so destroys requested by OnDisable or OnDestroy are
        // carried out in this same flush. If a parent and its child are both queued, the child is
        // already marked when its turn comes and DestroyNow returns.
        for (var i = 0; i < pendingDestroys.Count; i++)
        {
            switch (pendingDestroys[i])
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyNow(c); break;
            }
        }
        pendingDestroys.Clear();
    }

    public void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // The whole subtree is disabled before the first OnDestroy, and both passes run while the
        // tree is still linked and unmarked, so callbacks can still reach parents, children and
        // components.
        DisableTree(o);
        DestroyCallbacks(o);
        o.DetachFromParentList();
        MarkDestroyed(o);
    }

    public void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        // A component that never awoke, for instance on an object that was never active, gets no
        // OnDestroy.
        if (c.awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        scene.Routines.StopAll(c);
        scene.DelayedCalls.Cancel(c, null);
        c.SceneObject.RemoveComponentFromList(c);
    }

    /// <summary>Calls <paramref name="call"/> on every live component of the scene, roots in order, depth first.</summary>
    public void Broadcast(Action<Component> call, string what)
    {
        // Collected first, so callbacks may change the tree. Inactive objects and disabled
        // components are included, provided they have awoken.
        var all = new List<Component>();
        foreach (var r in scene.RootList) CollectAll(r, all);
        foreach (var c in all)
            if (!c.IsDestroyed && c.awoken) Guard(c, call, what);
    }

    private void EnsureAwake(Component c)
    {
        if (c.awoken || c.IsDestroyed) return;
        // Set before the call, so Awake runs once even if it throws or leads back here.
        c.awoken = true;
        Guard(c, static x => x.Awake(), "Awake");
    }

    private void Enable(Component c)
    {
        // enabledState records that the component has been switched on, while Enabled is only the
        // wish; this check makes repeated calls harmless.
        if (c.enabledState || !c.Enabled || c.IsDestroyed || !c.awoken || !c.SceneObject.ActiveInHierarchy) return;
        c.enabledState = true;
        Guard(c, static x => x.OnEnable(), "OnEnable");
        // OnEnable may have disabled or destroyed the component, in which case it must be neither
        // registered nor queued.
        if (!c.enabledState) return;
        if (c.started) Register(c);
        else if (!c.startPending)
        {
            c.startPending = true;
            pendingStarts.Add(c);
        }
    }

    private void Disable(Component c)
    {
        // A component whose OnEnable was not called gets no OnDisable. One still waiting for Start
        // keeps its queue entry, which RunStarts skips unless it is enabled again by then.
        if (!c.enabledState) return;
        c.enabledState = false;
        Unregister(c);
        Guard(c, static x => x.OnDisable(), "OnDisable");
    }

    private void Register(Component c)
    {
        var info = c.TypeInfo;
        if (info.HasUpdate) updates.Add(c);
        if (info.HasLateUpdate) lateUpdates.Add(c);
        if (info.HasFixedUpdate) fixedUpdates.Add(c);
    }

    private void Unregister(Component c)
    {
        // Also reached by components that were enabled but never started, and so are in none of
        // these lists.
        updates.Remove(c);
        lateUpdates.Remove(c);
        fixedUpdates.Remove(c);
    }

    private void DisableTree(SceneObject o)
    {
        var list = o.ComponentList;
        for (var i = 0; i < list.Count; i++) Disable(list[i]);
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) DisableTree(children[i]);
    }

    private void DestroyCallbacks(SceneObject o)
    {
        var list = o.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.awoken && !c.IsDestroyed) Guard(c, static x => x.OnDestroy(), "OnDestroy");
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) DestroyCallbacks(children[i]);
    }

    private void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.ComponentList)
        {
            c.IsDestroyed = true;
            scene.Routines.StopAll(c);
            scene.DelayedCalls.Cancel(c, null);
        }
        foreach (var child in o.ChildList) MarkDestroyed(child);
    }

    private static void SetSceneRecursive(SceneObject o, Scene s)
    {
        o.Scene = s;
        foreach (var c in o.ChildList) SetSceneRecursive(c, s);
    }

    private static void CollectActive(SceneObject o, List<Component> into)
    {
        // An inactive object hides its whole subtree; its components awake later, when
        // OnActiveChanged reports it active.
        if (!o.ActiveInHierarchy) return;
        into.AddRange(o.ComponentList);
        foreach (var c in o.ChildList) CollectActive(c, into);
    }

    private static void CollectAll(SceneObject o, List<Component> into)
    {
        into.AddRange(o.ComponentList);
        foreach (var c in o.ChildList) CollectAll(c, into);
    }

    private static void GuardedUpdate(Component c) => Guard(c, callUpdate, "Update");

    private static void GuardedLate(Component c) => Guard(c, callLateUpdate, "LateUpdate");

    private static void GuardedFixed(Component c) => Guard(c, callFixedUpdate, "FixedUpdate");

    internal static void Guard(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            // The exception ends here, so callers carry on as if the callback had returned: a
            // component whose Start throws still counts as started and is registered for updates.
            Log.Exception(e, $"{c.GetType().Name}.{what} on '{c.SceneObject.Name}'");
        }
    }
}
