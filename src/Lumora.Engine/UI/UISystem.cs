using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// The UI of one scene: its canvases in drawing order, the layout pass, the UI raycast and the
/// pointer input that reaches the UI handlers. Get it with <see cref="For"/>.
/// <para>
/// Each frame the <see cref="EventSystem"/> component calls <see cref="ProcessInput"/> from its
/// update, and the window calls <see cref="Draw(Scene, DrawList)"/> while drawing. Both first
/// place the root canvases over the screen and lay out the canvases whose layout inputs changed.
/// The draw list is filled in screen pixels, origin at the lower left, over the
/// <c>Application.ScreenWidth × ScreenHeight</c> screen (which is canvas pixels for a canvas whose
/// scale factor is 1). Main thread only.
/// </para>
/// </summary>
public sealed partial class UISystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<ILayoutController> controllers = new();
    private readonly List<Canvas> sorted = new();
    private readonly List<SortEntry> sortEntries = new();
    private readonly List<SortEntry> lastSortEntries = new();
    private int sortedHierarchy = -1;
    private int sortPass;
    private int registryVersion;
    private int walkedRects = -1;
    private int walkedHierarchy = -1;
    private int walkedRegistry = -1;
    private Func<string, int>? sortingLayerIndex;
    private int sortingLayersVersion;

    private UISystem(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>The camera of world canvases that have none of their own (the game camera); null draws no such canvas.</summary>
    public ICanvasCamera? DefaultCamera { get; set; }

    /// <summary>The font of texts that name none; the window sets its TrueType font, headless runs keep the fixed-metrics font.</summary>
    public Font DefaultFont { get; set; } = FixedMetricsFont.Instance;

    /// <summary>Orders sorting layers by name for camera and world canvases (a lower index is drawn first); unset, every layer counts as 0.</summary>
    public Func<string, int>? SortingLayerIndex
    {
        get => sortingLayerIndex;
        set
        {
            sortingLayerIndex = value;
            sortingLayersVersion++;
        }
    }

    /// <summary>Pixels the pointer must move from where it went down before a drag begins; a press that moved less is a click.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The canvases that are enabled in the scene, in no particular order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The UI of <paramref name="scene"/>, made on first use.</summary>
    public static UISystem For(Scene scene) => scene.ui ??= new UISystem(scene);

    /// <summary>Appends the UI of every canvas of the scene to <paramref name="list"/>, in drawing order.</summary>
    public static void Draw(Scene scene, DrawList list) => For(scene).Draw(list);

    /// <summary>Places the root canvases and lays out every canvas now (whether or not something changed).</summary>
    public void ForceUpdate()
    {
        for (var i = 0; i < canvases.Count; i++) canvases[i].layoutDirty = true;
        Prepare();
    }

    /// <summary>
    /// Places the root canvases over the screen and lays out the canvases whose layout inputs
    /// changed since the last pass. Drawing and the raycast call it; cheap when nothing changed.
    /// </summary>
    public void Prepare()
    {
        var app = Scene.Application;
        var width = app.ScreenWidth;
        var height = app.ScreenHeight;
        // Every canvas: a root is placed over the screen, a canvas that became nested lets go of its rectangle.
        for (var i = 0; i < canvases.Count; i++) canvases[i].PlaceRoot(width, height);
        for (var i = 0; i < controllers.Count; i++)
        {
            var controller = controllers[i];
            var stamp = controller.ComputeStamp();
            if (stamp == controller.LastStamp) continue;
            controller.LastStamp = stamp;
            var owner = ((Component)controller).SceneObject;
            var root = owner.GetComponentInParent<Canvas>(includeInactive: true)?.RootCanvas;
            if (root is not null) root.layoutDirty = true;
            else LayoutRebuilder.Rebuild(owner);
        }
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.layoutDirty) continue;
            c.layoutDirty = false;
            if (c.IsRootCanvas) LayoutRebuilder.Rebuild(c.SceneObject);
        }
        // Code reads element transforms directly (to place a finger over a button, say), so every
        // element's transform is brought in step with its rectangle here, not only the drawn ones.
        // Only a changed rectangle, tree or set of canvases can put one out of step (a transform
        // moved directly pulls its rectangle along when read), so a pass after none walks nothing.
        var scene = Scene;
        if (scene.RectChangeCount == walkedRects && scene.HierarchyChangeCount == walkedHierarchy && registryVersion == walkedRegistry) return;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsRootCanvas) Refresh(c.SceneObject);
        }
        walkedRects = scene.RectChangeCount;
        walkedHierarchy = scene.HierarchyChangeCount;
        walkedRegistry = registryVersion;
    }

    private static void Refresh(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        RectTransform.On(o)?.EnsureUpToDate();
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Refresh(children[i]);
    }

    internal void Register(Canvas canvas)
    {
        if (canvas.registryIndex >= 0) return;
        canvas.registryIndex = canvases.Count;
        canvases.Add(canvas);
        registryVersion++;
    }

    internal void Unregister(Canvas canvas)
    {
        var i = canvas.registryIndex;
        if (i < 0) return;
        var last = canvases.Count - 1;
        canvases[i] = canvases[last];
        canvases[i].registryIndex = i;
        canvases.RemoveAt(last);
        canvas.registryIndex = -1;
        registryVersion++;
    }

    internal void Register(ILayoutController controller)
    {
        if (!controllers.Contains(controller)) controllers.Add(controller);
        controller.LastStamp = 0;
    }

    internal void Unregister(ILayoutController controller)
    {
        controllers.Remove(controller);
        var owner = ((Component)controller).SceneObject;
        var root = owner.GetComponentInParent<Canvas>(includeInactive: true)?.RootCanvas;
        if (root is not null) root.layoutDirty = true;
    }

    /// <summary>Fills <see cref="sorted"/> with the canvases drawn on their own, in drawing order.</summary>
    private void BuildSortedCanvases()
    {
        // Last pass's order first, newcomers after it: the order rarely changes from one pass to
        // the next, so the insertion sort below mostly just confirms it.
        var pass = ++sortPass;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsSortingCanvas) c.sortPass = pass;
        }
        sortEntries.Clear();
        for (var i = 0; i < sorted.Count; i++) TakeForSorting(sorted[i], pass);
        for (var i = 0; i < canvases.Count; i++) TakeForSorting(canvases[i], pass);
        // The same canvases with the same keys in an unchanged tree keep last pass's order.
        if (Scene.HierarchyChangeCount == sortedHierarchy && SameAsLastSort()) return;
        // Insertion sort on keys read once per canvas: few canvases, and no allocation.
        for (var i = 1; i < sortEntries.Count; i++)
        {
            var e = sortEntries[i];
            var j = i - 1;
            while (j >= 0 && Compare(sortEntries[j], e) > 0)
            {
                sortEntries[j + 1] = sortEntries[j];
                j--;
            }
            sortEntries[j + 1] = e;
        }
        sorted.Clear();
        lastSortEntries.Clear();
        for (var i = 0; i < sortEntries.Count; i++)
        {
            sorted.Add(sortEntries[i].Canvas);
            lastSortEntries.Add(sortEntries[i]);
        }
        sortedHierarchy = Scene.HierarchyChangeCount;
    }

    private bool SameAsLastSort()
    {
        if (sortEntries.Count != lastSortEntries.Count) return false;
        for (var i = 0; i < sortEntries.Count; i++)
            if (sortEntries[i] != lastSortEntries[i]) return false;
        return true;
    }

    private void TakeForSorting(Canvas c, int pass)
    {
        if (c.sortPass != pass) return;
        c.sortPass = 0;
        var group = Group(c);
        sortEntries.Add(new SortEntry(c, group, group == 0 ? LayerIndex(c.SortingLayerName) : 0, c.SortingOrder));
    }

    private static int Compare(in SortEntry a, in SortEntry b)
    {
        if (a.Group != b.Group) return a.Group.CompareTo(b.Group);
        if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        return TreeOrder.Compare(a.Canvas.SceneObject, b.Canvas.SceneObject);
    }

    private readonly record struct SortEntry(Canvas Canvas, int Group, int Layer, int Order);

    private int LayerIndex(string name)
    {
        if (SortingLayerIndex is not { } f) return 0;
        try
        {
            return f(name);
        }
        catch (Exception)
        {
            return 0;
        }
    }

    /// <summary>0 for canvases seen through a camera (drawn first), 1 for overlays.</summary>
    private static int Group(Canvas c)
    {
        var root = c.RootCanvas;
        return root.RenderMode switch
        {
            CanvasRenderMode.ScreenSpaceOverlay => 1,
            CanvasRenderMode.ScreenSpaceCamera when root.WorldCamera is null => 1,
            _ => 0,
        };
    }
}
