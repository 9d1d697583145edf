using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed inside its parent's rectangle by anchors, an anchored
/// position, a size delta and a pivot. It lives beside the object's <see cref="Scenes.Transform"/>
/// and keeps that transform's local position in step: the local position is the pivot's place in
/// the parent's local space (whose origin is the parent's pivot). Rotation and scale stay the
/// transform's own, so scaling or rotating an element scales or rotates what it draws.
/// <para>
/// Coordinates: <see cref="Rect"/> is in the element's own local units with the origin at its
/// pivot, y up. Code that writes <c>Transform.LocalPosition</c> directly moves the element: the
/// anchored position follows on the next read. The rectangle is computed lazily, when read, from
/// the parent's rectangle; a change marks it dirty.
/// </para>
/// <para>The root canvas's rectangle is driven by its <see cref="Canvas"/> (screen size over the scale factor).</para>
/// </summary>
public sealed class RectTransform : Component
{
    [EditorField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [EditorField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [EditorField] private Vector2 anchoredPosition;
    [EditorField] private Vector2 sizeDelta = new(100, 100);
    [EditorField] private Vector2 pivot = new(0.5f, 0.5f);

    private RectF rect;
    private bool dirty = true;
    private bool positioned;
    private SceneObject? seenParentObject;
    private RectTransform? seenParent;
    private RectTransform? computedParent;
    private int seenParentVersion = -1;
    private Vector2 lastAppliedLocal;
    private Vector2 lastAnchorReference;
    private bool drivenByCanvas;
    // The scene and its change counts when the rectangle was last found up to date: while none of
    // them moved, neither this element nor anything it is computed from changed, so a read in the
    // same pass (drawing, the raycast, the layout walk) costs no walk up the tree.
    private Scene? checkedScene;
    private int checkedTransforms;
    private int checkedHierarchy;
    private int checkedRects;

    /// <summary>Grows whenever <see cref="Rect"/> changes size or place.</summary>
    internal int Version { get; private set; }

    /// <summary>Grows whenever something that feeds the layout of this element changes (its settings, its text or sprite, its enabled layout parts).</summary>
    internal int LayoutInputVersion { get; private set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin != value) { anchorMin = value; Changed(true); } }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax != value) { anchorMax = value; Changed(true); } }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's local units.</summary>
    public Vector2 AnchoredPosition
    {
        get { EnsureUpToDate(); return anchoredPosition; }
        set { EnsureUpToDate(); if (anchoredPosition != value) { anchoredPosition = value; Changed(false); } }
    }

    /// <summary>The size minus the size the anchors span; equals the size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta != value) { sizeDelta = value; Changed(true); } }
    }

    /// <summary>The point (0..1 within the rectangle) the element is placed, rotated and scaled about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot != value) { pivot = value; Changed(true); } }
    }

    /// <summary>The rectangle in the element's local units, relative to its pivot.</summary>
    public RectF Rect
    {
        get { EnsureUpToDate(); return rect; }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>The parent's rectangle component, or null at the root of a UI tree.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var parentObject = SceneObject.Parent;
            // A parent without a rectangle may get one later, so only a found one is kept.
            if (!ReferenceEquals(parentObject, seenParentObject) || seenParent is null || seenParent.IsDestroyed)
            {
                seenParentObject = parentObject;
                seenParent = parentObject is null ? null : On(parentObject);
            }
            return seenParent;
        }
    }

    /// <summary>The rectangle of an object, added when it has none yet.</summary>
    public static RectTransform Of(SceneObject sceneObject) => On(sceneObject) ?? sceneObject.AddComponent<RectTransform>();

    /// <summary>
    /// The live rectangle of an object, or null: what <c>GetComponent&lt;RectTransform&gt;</c>
    /// answers, without the generic lookup's cost, for the passes that ask it of every element.
    /// </summary>
    internal static RectTransform? On(SceneObject sceneObject)
    {
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is RectTransform rt && !rt.IsDestroyed) return rt;
        return null;
    }

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Rect.Size ?? Vector2.Zero;
        var d = sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Anchors the element to one axis of the parent's rectangle: <paramref name="inset"/> from the left (axis 0) or the top (axis 1) edge, with the given size.</summary>
    public void SetInsetAndSizeFromLeftOrTop(int axis, float inset, float size)
    {
        EnsureUpToDate();
        var min = anchorMin;
        var max = anchorMax;
        var d = sizeDelta;
        var p = anchoredPosition;
        if (axis == 0)
        {
            min.X = max.X = 0;
            d.X = size;
            p.X = inset + size * pivot.X;
        }
        else
        {
            min.Y = max.Y = 1;
            d.Y = size;
            p.Y = -inset - size * (1 - pivot.Y);
        }
        if (min == anchorMin && max == anchorMax && d == sizeDelta && p == anchoredPosition) return;
        var sizeChanged = min != anchorMin || max != anchorMax || d != sizeDelta;
        anchorMin = min;
        anchorMax = max;
        sizeDelta = d;
        anchoredPosition = p;
        Changed(sizeChanged);
    }

    /// <summary>The four corners in world space (for an overlay canvas: screen pixels), counter-clockwise from the lower left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = Transform.TransformPoint(new Vector3(r.X, r.Y, 0));
        corners[1] = Transform.TransformPoint(new Vector3(r.XMax, r.Y, 0));
        corners[2] = Transform.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = Transform.TransformPoint(new Vector3(r.X, r.YMax, 0));
    }

    /// <summary>True when a local point (relative to the pivot) lies inside the rectangle, edges included.</summary>
    public bool ContainsLocalPoint(Vector2 local) => Rect.Contains(local);

    /// <summary>
    /// True when a screen point lies inside the rectangle. <paramref name="camera"/> is the canvas's
    /// camera for camera and world canvases; null for overlay canvases, whose world space is the screen.
    /// </summary>
    public bool ContainsScreenPoint(Vector2 screen, ICanvasCamera? camera = null) =>
        ScreenToLocalPoint(screen, camera, out var local) && Rect.Contains(local);

    /// <summary>Converts a screen point into this element's local space (relative to its pivot); false when it cannot be done.</summary>
    public bool ScreenToLocalPoint(Vector2 screen, ICanvasCamera? camera, out Vector2 local)
    {
        EnsureUpToDate();
        var world = camera is null ? new Vector3(screen, 0) : camera.ToWorld(screen);
        var l = Transform.InverseTransformPoint(world);
        local = new Vector2(l.X, l.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>Converts a local point of this element into a screen point.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local, ICanvasCamera? camera = null)
    {
        EnsureUpToDate();
        var world = Transform.TransformPoint(new Vector3(local, 0));
        return camera is null ? new Vector2(world.X, world.Y) : camera.ToScreen(world);
    }

    /// <summary>
    /// The screen point of a world position, converted into this element's local space: how a UI
    /// element is placed over a world object. <paramref name="worldCamera"/> sees the world;
    /// <paramref name="canvasCamera"/> is this element's canvas camera (null for an overlay canvas).
    /// </summary>
    public Vector2 WorldToLocalPoint(Vector3 worldPosition, ICanvasCamera worldCamera, ICanvasCamera? canvasCamera = null)
    {
        var screen = worldCamera.ToScreen(worldPosition);
        ScreenToLocalPoint(screen, canvasCamera, out var local);
        return local;
    }

    /// <summary>This element's rectangle in the space of its root canvas (canvas units, origin at the canvas's lower left).</summary>
    public RectF GetCanvasRect()
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
        var root = canvas?.RootCanvas;
        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        if (root is null) return RectF.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
        var rootRect = root.RectTransform;
        var rr = rootRect.Rect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var l = rootRect.Transform.InverseTransformPoint(corners[i]);
            var p = new Vector2(l.X - rr.X, l.Y - rr.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return RectF.FromMinMax(min, max);
    }

    /// <summary>Brings the rectangle and the transform's local position up to date; cheap when nothing changed.</summary>
    public void EnsureUpToDate()
    {
        // Everything that reads the element's placement (drawing, hit tests) asks for it first.
        Transform.FeedsUi = true;
        if (drivenByCanvas)
        {
            dirty = false;
            return;
        }
        var scene = SceneObject.Scene;
        if (!dirty && scene is not null && ReferenceEquals(scene, checkedScene) && scene.TransformChangeCount == checkedTransforms
            && scene.HierarchyChangeCount == checkedHierarchy && scene.RectChangeCount == checkedRects
            && (computedParent is null || !computedParent.IsDestroyed)) return;
        var parent = ParentRect;
        RectF parentRect = default;
        var parentVersion = 0;
        if (parent is not null)
        {
            parent.EnsureUpToDate();
            parentRect = parent.rect;
            parentVersion = parent.Version;
        }
        var local = Transform.LocalPosition;
        var localXY = new Vector2(local.X, local.Y);
        if (!dirty && ReferenceEquals(parent, computedParent) && parentVersion == seenParentVersion && (parent is null || localXY == lastAppliedLocal))
        {
            NoteChecked(scene);
            return;
        }

        // Someone moved the transform itself: the anchored position follows it.
        if (parent is not null && positioned && localXY != lastAppliedLocal) anchoredPosition = localXY - lastAnchorReference;

        var size = parentRect.Size * (anchorMax - anchorMin) + sizeDelta;
        var newRect = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (parent is not null)
        {
            var reference = parentRect.Min + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot);
            var target = reference + anchoredPosition;
            if (target != localXY) Transform.LocalPosition = new Vector3(target, local.Z);
            lastAppliedLocal = target;
            lastAnchorReference = reference;
            positioned = true;
        }
        else positioned = false;
        if (newRect != rect)
        {
            Version++;
            NoteRectChange();
        }
        if (!ReferenceEquals(parent, computedParent)) LayoutInputVersion++;
        computedParent = parent;
        rect = newRect;
        seenParentVersion = parentVersion;
        dirty = false;
        NoteChecked(scene);
    }

    private void NoteChecked(Scene? scene)
    {
        checkedScene = scene;
        if (scene is null) return;
        checkedTransforms = scene.TransformChangeCount;
        checkedHierarchy = scene.HierarchyChangeCount;
        checkedRects = scene.RectChangeCount;
    }

    private void NoteRectChange()
    {
        if (Scene is { } scene) scene.RectChangeCount++;
    }

    /// <summary>The canvas sets the size of its root rectangle (centred on the pivot) and places its transform itself.</summary>
    internal void SetDrivenSize(Vector2 size)
    {
        drivenByCanvas = true;
        pivot = new Vector2(0.5f, 0.5f);
        var newRect = new RectF(-size.X / 2, -size.Y / 2, size.X, size.Y);
        if (newRect == rect && sizeDelta == size) return;
        sizeDelta = size;
        rect = newRect;
        Version++;
        LayoutInputVersion++;
        NoteRectChange();
    }

    /// <summary>The canvas gives up driving this rectangle (it is no longer a root overlay canvas).</summary>
    internal void ReleaseDriven()
    {
        if (!drivenByCanvas) return;
        drivenByCanvas = false;
        dirty = true;
        NoteRectChange();
    }

    internal bool IsDrivenByCanvas => drivenByCanvas;

    /// <summary>Something that feeds the layout of this element changed (a text, a sprite, a layout setting).</summary>
    internal void MarkLayoutInputChanged() => LayoutInputVersion++;

    protected internal override void OnEnable() => LayoutInputVersion++;

    protected internal override void OnDisable() => LayoutInputVersion++;

    private void Changed(bool layoutInput)
    {
        dirty = true;
        if (layoutInput) LayoutInputVersion++;
        EnsureUpToDate();
    }
}
