using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

public sealed partial class UISystem
{
    private readonly List<UIRaycastHit> overHits = new();
    private readonly List<UIRaycastHit> lastHits = new();
    private RaycastKey lastRaycast;
    private bool lastRaycastHolds;

    /// <summary>
    /// Fills <paramref name="results"/> with the graphics under a screen point, front to back: the
    /// canvases last drawn first, and within a canvas the elements drawn last first. Only canvases
    /// with a <see cref="GraphicRaycaster"/> take part; graphics with raycast target off, under a
    /// canvas group that does not block raycasts, or outside a <see cref="RectMask"/> above them are
    /// left out. Returns the number of hits.
    /// </summary>
    public int RaycastAll(Vector2 screenPosition, List<UIRaycastHit> results)
    {
        results.Clear();
        Prepare();
        // A pointer that rests over a UI in which nothing that decides a hit changed gets last
        // frame's answer: the walk over every element is most of the UI's frame otherwise.
        var key = RaycastKeyFor(screenPosition);
        if (lastRaycastHolds && key == lastRaycast)
        {
            results.AddRange(lastHits);
            return results.Count;
        }
        BuildSortedCanvases();
        // Hits through a camera also follow the camera, which nothing here counts.
        var throughCamera = false;
        for (var i = sorted.Count - 1; i >= 0; i--)
        {
            var canvas = sorted[i];
            if (canvas.GetComponent<GraphicRaycaster>() is not { } raycaster || !raycaster.IsActiveAndEnabled) continue;
            var camera = canvas.EffectiveCamera;
            if (camera is null && canvas.EffectiveRenderMode == CanvasRenderMode.WorldSpace) continue;
            throughCamera |= camera is not null;
            var parent = canvas.SceneObject.Parent;
            var blocks = parent is null || CanvasGroup.AllowsRaycasts(parent);
            var world = camera is null ? new Vector3(screenPosition, 0) : camera.ToWorld(screenPosition);
            var first = results.Count;
            HitObject(canvas.SceneObject, canvas, world, screenPosition, blocks, true, results);
            results.Reverse(first, results.Count - first);
        }
        lastHits.Clear();
        lastHits.AddRange(results);
        // Taken after the walk: bringing rectangles up to date on the way counts as a change.
        lastRaycast = RaycastKeyFor(screenPosition);
        lastRaycastHolds = !throughCamera;
        return results.Count;
    }

    private RaycastKey RaycastKeyFor(Vector2 screenPosition)
    {
        var scene = Scene;
        return new RaycastKey(screenPosition, scene.HierarchyChangeCount, scene.RectChangeCount, scene.UiTransformChangeCount,
            scene.UiStateChangeCount, registryVersion, sortingLayersVersion, DefaultCamera);
    }

    /// <summary>Everything a raycast's answer depends on besides the elements' own settings, which bump the scene's counts.</summary>
    private readonly record struct RaycastKey(Vector2 Position, int Hierarchy, int Rects, int UiTransforms, int UiState, int Registry, int SortingLayers, ICanvasCamera? DefaultCamera);

    /// <summary>
    /// True when a graphic of the UI lies under the screen point, not counting hits on objects whose
    /// layer is in <paramref name="ignoreLayerMask"/> (bit n set ignores layer n): how a tap on the
    /// world tells itself apart from a tap on a panel.
    /// </summary>
    public bool IsPointerOverUI(Vector2 screenPosition, int ignoreLayerMask = 0)
    {
        RaycastAll(screenPosition, overHits);
        for (var i = 0; i < overHits.Count; i++)
            if ((ignoreLayerMask & (1 << (overHits[i].Layer & 31))) == 0) return true;
        return false;
    }

    private static void HitObject(SceneObject o, Canvas canvas, Vector3 world, Vector2 screen, bool blocks, bool isCanvasRoot, List<UIRaycastHit> results)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var components = o.ComponentList;
        var masked = false;
        var graphics = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            switch (c.uiRole)
            {
                case UIRole.Graphic:
                    graphics = true;
                    break;
                case UIRole.Canvas when !isCanvasRoot && ((Canvas)c).OverrideSorting && c.IsActiveAndEnabled:
                    return;
                case UIRole.Group when c.IsActiveAndEnabled:
                    var group = (CanvasGroup)c;
                    blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                    break;
                case UIRole.Mask when c.IsActiveAndEnabled:
                    masked = true;
                    break;
            }
        }
        if (blocks && graphics)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i].uiRole != UIRole.Graphic) continue;
                var g = (Graphic)components[i];
                if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
                var rt = g.RectTransform;
                rt.EnsureUpToDate();
                var l = rt.Transform.InverseTransformPoint(world);
                var local = new Vector2(l.X, l.Y);
                if (!rt.Rect.Contains(local) || !g.IsRaycastLocationValid(local)) continue;
                results.Add(new UIRaycastHit(g, canvas, screen, canvas.SortingOrder));
            }
        }
        if (masked)
        {
            var rt = RectTransform.Of(o);
            rt.EnsureUpToDate();
            var l = rt.Transform.InverseTransformPoint(world);
            if (!rt.Rect.Contains(new Vector2(l.X, l.Y))) return;
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) HitObject(children[i], canvas, world, screen, blocks, false, results);
    }
}
