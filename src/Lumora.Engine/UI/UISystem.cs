using System.Runtime.CompilerServices;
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
    private static readonly ConditionalWeakTable<Scene, UISystem> systems = new();

    private readonly List<Canvas> canvases = new();
    private readonly List<ILayoutController> controllers = new();
    private readonly List<Canvas> sorted = new();
    private readonly List<SceneObject> chainA = new();
    private readonly List<SceneObject> chainB = new();
    private readonly CanvasOrder order;

    private UISystem(Scene scene)
    {
        Scene = scene;
        order = new CanvasOrder(this);
    }

    public Scene Scene { get; }

    /// <summary>The camera of world canvases that have none of their own (the game camera); null draws no such canvas.</summary>
    public ICanvasCamera? DefaultCamera { get; set; }

    /// <summary>The font of texts that name none; the window sets its TrueType font, headless runs keep the fixed-metrics font.</summary>
    public Font DefaultFont { get; set; } = FixedMetricsFont.Instance;

    /// <summary>Orders sorting layers by name for camera and world canvases (a lower index is drawn first); unset, every layer counts as 0.</summary>
    public Func<string, int>? SortingLayerIndex { get; set; }

    /// <summary>Pixels the pointer must move from where it went down before a drag begins; a press that moved less is a click.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The canvases that are enabled in the scene, in no particular order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The UI of <paramref name="scene"/>, made on first use.</summary>
    public static UISystem For(Scene scene) => systems.GetValue(scene, static s => new UISystem(s));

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
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsRootCanvas) Refresh(c.SceneObject);
        }
    }

    private static void Refresh(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        o.GetComponent<RectTransform>()?.EnsureUpToDate();
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Refresh(children[i]);
    }

    internal void Register(Canvas canvas)
    {
        if (canvas.registryIndex >= 0) return;
        canvas.registryIndex = canvases.Count;
        canvases.Add(canvas);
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
        sorted.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsSortingCanvas) sorted.Add(c);
        }
        // Insertion sort: few canvases, nearly sorted from frame to frame, and no allocation.
        for (var i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            var j = i - 1;
            while (j >= 0 && order.Compare(sorted[j], c) > 0)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = c;
        }
    }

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

    /// <summary>Negative when <paramref name="a"/> comes before <paramref name="b"/> in a depth-first walk of the scene.</summary>
    private int CompareTreeOrder(SceneObject a, SceneObject b)
    {
        Chain(a, chainA);
        Chain(b, chainB);
        var n = Math.Min(chainA.Count, chainB.Count);
        for (var i = 0; i < n; i++)
        {
            var x = chainA[i];
            var y = chainB[i];
            if (ReferenceEquals(x, y)) continue;
            return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
        }
        return chainA.Count.CompareTo(chainB.Count);
    }

    private static void Chain(SceneObject o, List<SceneObject> chain)
    {
        chain.Clear();
        for (var p = o; p is not null; p = p.Parent) chain.Add(p);
        chain.Reverse();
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

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        private readonly UISystem system;

        public CanvasOrder(UISystem system)
        {
            this.system = system;
        }

        public int Compare(Canvas? a, Canvas? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a is null) return -1;
            if (b is null) return 1;
            var ga = Group(a);
            var gb = Group(b);
            if (ga != gb) return ga.CompareTo(gb);
            if (ga == 0)
            {
                var la = system.LayerIndex(a.SortingLayerName);
                var lb = system.LayerIndex(b.SortingLayerName);
                if (la != lb) return la.CompareTo(lb);
            }
            if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
            return system.CompareTreeOrder(a.SceneObject, b.SceneObject);
        }
    }
}
