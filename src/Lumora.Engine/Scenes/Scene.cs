using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Routines;

namespace Lumora.Engine.Scenes;

/// <summary>
/// The live world of an application: its root objects in order, the component lifecycle, the
/// routines and delayed calls of its components. There is one scene per application; loading a
/// scene document replaces its objects (except those kept across loads) but not the scene itself.
/// Structural changes requested with <see cref="Destroy"/> take effect at the end of the frame.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(Application application)
    {
        Application = application;
        Lifecycle = new SceneLifecycle(this);
        Routines = new RoutineScheduler(application.Time);
        DelayedCalls = new DelayedCallQueue(application.Time);
    }

    public Application Application { get; }

    /// <summary>The content path of the loaded scene document, or empty for a scene built in code.</summary>
    public string Path { get; internal set; } = string.Empty;

    /// <summary>Counts the scene loads: 1 after the first.</summary>
    public int LoadCount { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    internal List<SceneObject> RootList => roots;

    /// <summary>
    /// Grows whenever an object of this scene changes parent, sibling place or activity, or gains a
    /// component, or a tree joins the scene: what lookups up the tree (the canvas above an element)
    /// may keep until then.
    /// </summary>
    internal int HierarchyChangeCount { get; set; }

    /// <summary>
    /// Grows whenever a UI rectangle of this scene changes; with <see cref="HierarchyChangeCount"/>
    /// and <see cref="TransformChangeCount"/> it tells an element that its rectangle still holds.
    /// </summary>
    internal int RectChangeCount { get; set; }

    /// <summary>
    /// Grows whenever a transform that a UI rectangle sits on may have moved (the scene's other
    /// transforms, the world's, move every frame and leave it alone).
    /// </summary>
    internal int UiTransformChangeCount { get; set; }

    /// <summary>
    /// Grows whenever a component is enabled or disabled, or a setting that decides which UI
    /// element takes a pointer hit changes (raycast targets, canvas groups' raycast flags, canvas
    /// sorting and modes): with the tree, rectangle and UI transform counts it tells the UI raycast
    /// that last frame's answer still holds.
    /// </summary>
    internal int UiStateChangeCount { get; set; }

    internal SceneLifecycle Lifecycle { get; }

    // The scene's UI and renderer queue, asked for several times a frame; kept here rather than
    // looked up in a table keyed by the scene each time.
    internal Lumora.Engine.UI.UISystem? ui;
    internal Lumora.Engine.Rendering.RenderQueue? renderQueue;

    internal RoutineScheduler Routines { get; }

    internal DelayedCallQueue DelayedCalls { get; }

    /// <summary>Creates a live, empty object at the root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null)
        {
            if (parent.Scene != this) throw new InvalidOperationException($"Parent '{parent.Name}' is not in this scene.");
            o.SetParentQuietly(parent);
        }
        else roots.Add(o);
        Lifecycle.AttachTrees(new[] { o });
        return o;
    }

    /// <summary>
    /// Copies a template (a detached object tree, or a live object) into this scene, at the root or
    /// under <paramref name="parent"/>. The copy keeps the template's name, active and enabled
    /// states and local transform; references inside the tree point into the copy.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var copy = TemplateCopier.Copy(new[] { template })[0];
        Place(copy, parent);
        Lifecycle.AttachTrees(new[] { copy });
        return copy;
    }

    /// <summary>Copies a template and places the copy at a world position.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, SceneObject? parent = null)
    {
        var copy = TemplateCopier.Copy(new[] { template })[0];
        Place(copy, parent);
        copy.Transform.Position = position;
        Lifecycle.AttachTrees(new[] { copy });
        return copy;
    }

    /// <summary>Copies the template that owns <paramref name="component"/> and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T component, SceneObject? parent = null) where T : Component
    {
        var template = component.SceneObject;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = TemplateCopier.Copy(new[] { template }, map)[0];
        Place(copy, parent);
        Lifecycle.AttachTrees(new[] { copy });
        return (T)map[component];
    }

    /// <summary>Copies several templates as one batch (references between them are remapped).</summary>
    internal IReadOnlyList<SceneObject> InstantiateBatch(IReadOnlyList<SceneObject> templates)
    {
        var copies = TemplateCopier.Copy(templates);
        foreach (var c in copies) roots.Add(c);
        Lifecycle.AttachTrees(copies);
        return copies;
    }

    /// <summary>Destroys an object (with its subtree) or a component at the end of this frame.</summary>
    public void Destroy(EngineObject target)
    {
        if (target is SceneObject { Scene: null } detached) { DestroyDetached(detached); return; }
        if (target is Component { Scene: null } detachedComponent)
        {
            detachedComponent.IsDestroyed = true;
            detachedComponent.SceneObject.RemoveComponentFromList(detachedComponent);
            return;
        }
        Lifecycle.QueueDestroy(target);
    }

    /// <summary>Destroys an object or a component now, with its disable and destroy callbacks.</summary>
    public void DestroyImmediate(EngineObject target)
    {
        switch (target)
        {
            case SceneObject { Scene: null } detached: DestroyDetached(detached); break;
            case SceneObject o: Lifecycle.DestroyNow(o); break;
            case Component c when c.Scene is null:
                c.IsDestroyed = true;
                c.SceneObject.RemoveComponentFromList(c);
                break;
            case Component c: Lifecycle.DestroyNow(c); break;
        }
    }

    /// <summary>Keeps a root object (and its subtree) across scene loads; a child's root is kept.</summary>
    public void KeepAcrossLoads(SceneObject target) => target.Root.SurvivesSceneLoad = true;

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, roots in order, depth first.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var r in roots)
            if (r.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on active objects, in tree order.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var r in roots) r.GetComponentsInChildren(results);
    }

    public T[] FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list.ToArray();
    }

    /// <summary>The first active object with this tag, in tree order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
            if (FindTag(r, tag) is { } found) return found;
        return null;
    }

    /// <summary>Finds an object by a '/'-separated path from a root's name.</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name != rootName) continue;
            if (slash < 0) return r;
            if (r.Find(path[(slash + 1)..]) is { } found) return found;
        }
        return null;
    }

    internal void AddRoot(SceneObject o) => roots.Add(o);

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    /// <summary>Attaches a detached object that was just parented under a live one (or made a root).</summary>
    internal void Attach(SceneObject o) => Lifecycle.AttachTrees(new[] { o });

    private void Place(SceneObject copy, SceneObject? parent)
    {
        if (parent is not null)
        {
            if (parent.Scene != this) throw new InvalidOperationException($"Parent '{parent.Name}' is not in this scene.");
            copy.SetParentQuietly(parent);
        }
        else roots.Add(copy);
    }

    private static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.ChildList)
            if (FindTag(c, tag) is { } found) return found;
        return null;
    }

    private static void DestroyDetached(SceneObject o)
    {
        o.DetachFromParentList();
        MarkDetachedDestroyed(o);
    }

    private static void MarkDetachedDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.ComponentList) c.IsDestroyed = true;
        foreach (var child in o.ChildList) MarkDetachedDestroyed(child);
    }
}
