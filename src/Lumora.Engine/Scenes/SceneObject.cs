namespace Lumora.Engine.Scenes;

/// <summary>
/// A node of the scene tree: a name, an own active flag, a parent with ordered children, a
/// transform, a layer, a tag and an ordered list of components.
/// <para>
/// An object made with <c>new SceneObject(name)</c> is detached: it belongs to no scene, none of
/// its components receive callbacks, and it can serve as a template. Objects created through a
/// <see cref="Scene"/> (or parented under a live object) are live. Look-ups that say "active"
/// read <see cref="ActiveInHierarchy"/>.
/// </para>
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The physics and UI layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public SceneObject? Parent { get; private set; }

    /// <summary>The scene this object lives in; null for detached objects and templates.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True when this object is kept across scene reloads (set on its root).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Own flag and every ancestor's flag are set.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public IReadOnlyList<SceneObject> Children => children;

    internal List<SceneObject> ChildList => children;

    public int ChildCount => children.Count;

    public SceneObject GetChild(int index) => children[index];

    public IReadOnlyList<Component> Components => components;

    internal List<Component> ComponentList => components;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is { } p) o = p;
            return o;
        }
    }

    /// <summary>The names from the root down to this object, joined with '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the root of its scene), at the end
    /// of the new parent's children. The local transform is kept unless
    /// <paramref name="keepWorldPosition"/> is set (then world position, rotation and scale are kept). A detached object moved under a live parent
    /// becomes live and receives its creation callbacks now.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (IsDestroyed) return;
        if (parent == Parent) return;
        if (parent is not null)
        {
            for (var p = parent; p is not null; p = p.Parent)
                if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
            if (Scene is not null && parent.Scene is null)
                throw new InvalidOperationException($"Cannot move live object '{Name}' under detached object '{parent.Name}'.");
        }

        var world = Transform.Position;
        var worldRotation = Transform.Rotation;
        var worldScale = Transform.LossyScale;
        var targetScene = parent is null ? Scene : parent.Scene;

        if (Parent is not null) Parent.children.Remove(this);
        else Scene?.RemoveRoot(this);

        Parent = parent;
        if (parent is not null) parent.children.Add(this);
        else targetScene?.AddRoot(this);

        Transform.MarkDirty();
        NoteHierarchyChange();
        if (keepWorldPosition)
        {
            // Scale first: the world rotation of a child depends on whether its parent mirrors it.
            var parentScale = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = new System.Numerics.Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
            Transform.Position = world;
            Transform.Rotation = worldRotation;
        }

        if (Scene is null && targetScene is not null) targetScene.Attach(this);
        else RefreshActiveInHierarchy();
    }

    public int GetSiblingIndex() => Parent is not null ? Parent.children.IndexOf(this) : Scene?.RootIndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = Parent is not null ? Parent.children : Scene?.RootList;
        if (list is null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        NoteHierarchyChange();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a '/'-separated path of child names.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var c in current.children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public override string ToString() => Name;

    internal void RefreshActiveInHierarchy()
    {
        var now = activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy && Scene is null) return;
        if (Scene is null)
        {
            ActiveInHierarchy = now;
            foreach (var c in children) c.RefreshActiveInHierarchy();
            return;
        }
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        Scene.Lifecycle.OnActiveChanged(this, now);
    }

    /// <summary>Sets the cached flag of this subtree without callbacks (used while attaching).</summary>
    internal void RecomputeActiveQuietly()
    {
        ActiveInHierarchy = activeSelf && (Parent?.ActiveInHierarchy ?? true);
        foreach (var c in children) c.RecomputeActiveQuietly();
    }

    internal void SetParentQuietly(SceneObject? parent)
    {
        Parent = parent;
        parent?.children.Add(this);
        Transform.MarkDirty();
        NoteHierarchyChange();
    }

    internal void DetachFromParentList()
    {
        if (Parent is not null) Parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        NoteHierarchyChange();
    }

    internal void NoteHierarchyChange()
    {
        if (Scene is { } scene) scene.HierarchyChangeCount++;
    }

    internal void SetActiveSelfQuietly(bool value) => activeSelf = value;
}
