/*
 * Draws the UI once per call to Draw, which prepares the system, rebuilds the sorted canvas list
 * and walks each canvas's object tree into the draw list. DrawCanvas points the shared draw
 * context at the list and camera, and DrawObject then recurses parent first, so children land over
 * their parents. Group alpha is passed down as an argument, while clipping is a push and pop on
 * the draw list.
 */
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

public sealed partial class UISystem
{
    private readonly UIDrawContext drawContext = new();

    /// <summary>Appends every canvas to <paramref name="list"/> in drawing order (camera and world canvases first, then overlays).</summary>
    public void Draw(DrawList list)
    {
        Prepare();
        BuildSortedCanvases();
        for (var i = 0; i < sorted.Count; i++) DrawCanvas(sorted[i], list);
    }

    private void DrawCanvas(Canvas canvas, DrawList list)
    {
        var camera = canvas.EffectiveCamera;
        // Without a camera, world x and y are taken as pixels, which a world space canvas can't
        // use.
        if (camera is null && canvas.EffectiveRenderMode == CanvasRenderMode.WorldSpace) return;
        drawContext.Begin(list, camera);
        var parent = canvas.SceneObject.Parent;
        // The walk starts at the canvas, so groups above it are folded in here; its own group is
        // applied in DrawObject.
        var alpha = parent is null ? 1f : CanvasGroup.CombinedAlpha(parent);
        if (alpha <= 0) return;
        DrawObject(canvas.SceneObject, alpha, true);
    }

    private void DrawObject(SceneObject o, float alpha, bool isCanvasRoot)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var components = o.ComponentList;
        RectMask? mask = null;
        var graphics = false;
        // Alpha and mask are settled before any graphic draws, so component order doesn't matter.
        // With 0.5 inherited, a group of 0.5 gives 0.25, or 0.5 if it ignores parent groups.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            switch (c.uiRole)
            {
                case UIRole.Graphic:
                    graphics = true;
                    break;
                // The root flag stops a canvas with its own sorting from skipping itself.
                case UIRole.Canvas when !isCanvasRoot && ((Canvas)c).OverrideSorting && c.IsActiveAndEnabled:
                    return; // drawn as a canvas of its own
                case UIRole.Group when c.IsActiveAndEnabled:
                    var group = (CanvasGroup)c;
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case UIRole.Mask when c.IsActiveAndEnabled:
                    mask = (RectMask)c;
                    break;
            }
        }
        if (alpha <= 0) return;
        for (var i = 0; graphics && i < components.Count; i++)
        {
            if (components[i].uiRole != UIRole.Graphic) continue;
            var g = (Graphic)components[i];
            if (!g.IsActiveAndEnabled) continue;
            var color = g.Color * g.Tint;
            color = color with { A = color.A * alpha };
            if (color.A <= 0) continue;
            try
            {
                g.Draw(drawContext, color);
            }
            catch (Exception e)
            {
                // Only a graphic's first failure is logged, and the rest still draw.
                if (!g.drawFailed) Log.Exception(e, $"Drawing UI '{o.Path}'");
                g.drawFailed = true;
            }
        }
        // Pushed after the object's own graphics, so the mask clips only its descendants.
        if (mask is not null) drawContext.DrawList.PushClip(ScreenBounds(RectTransform.Of(o), drawContext.Camera));
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) DrawObject(children[i], alpha, false);
        if (mask is not null) drawContext.DrawList.PopClip();
    }

    /// <summary>The screen-aligned bounds of a rectangle, in screen pixels.</summary>
    internal static RectF ScreenBounds(RectTransform rect, ICanvasCamera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // A rotated rectangle can have its extremes at any corner: a unit square turned 45 degrees
        // gives a box about 1.41 wide.
        for (var i = 0; i < 4; i++)
        {
            var p = camera is null ? new Vector2(corners[i].X, corners[i].Y) : camera.ToScreen(corners[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return RectF.FromMinMax(min, max);
    }
}
