using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// Runs the layout of a tree now. The UI lays out every canvas whose layout inputs changed before
/// each drawing and pointer pass by itself; call this only when code needs the new sizes at once
/// (after changing a text, to read the size its fitter gives it). Main thread only.
/// </summary>
public static class LayoutRebuilder
{
    // Per thread, so hosts running side by side (tests) never share a list.
    [ThreadStatic] private static List<ILayoutController>? scratch;
    [ThreadStatic] private static int depth;

    /// <summary>Lays out the subtree of <paramref name="root"/> (its groups and fitters) at once.</summary>
    public static void ForceRebuild(RectTransform root)
    {
        if (!root.IsAlive()) return;
        Rebuild(root.SceneObject);
    }

    internal static void Rebuild(SceneObject root)
    {
        // A nested call (a layout callback asking for a rebuild) gets its own list.
        var list = depth == 0 ? scratch ??= new List<ILayoutController>() : new List<ILayoutController>();
        depth++;
        try
        {
            list.Clear();
            Collect(root, list);
            if (list.Count == 0) return;
            for (var i = list.Count - 1; i >= 0; i--) Run(list[i], 0);
            for (var i = 0; i < list.Count; i++) Run(list[i], 1);
            for (var i = list.Count - 1; i >= 0; i--) Run(list[i], 2);
            for (var i = 0; i < list.Count; i++) Run(list[i], 3);
            for (var i = 0; i < list.Count; i++) list[i].LastStamp = list[i].ComputeStamp();
        }
        finally
        {
            depth--;
            list.Clear();
        }
    }

    private static void Run(ILayoutController controller, int phase)
    {
        try
        {
            switch (phase)
            {
                case 0: controller.CalculateLayoutInputHorizontal(); break;
                case 1: controller.SetLayoutHorizontal(); break;
                case 2: controller.CalculateLayoutInputVertical(); break;
                default: controller.SetLayoutVertical(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"UI layout of '{(controller as Component)?.SceneObject.Path}'");
        }
    }

    private static void Collect(SceneObject o, List<ILayoutController> list)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var components = o.Components;
        // Fitters (self controllers) before the group of the same object when going down.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController { IsSelfController: true } c && components[i].IsActiveAndEnabled) list.Add(c);
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController { IsSelfController: false } c && components[i].IsActiveAndEnabled) list.Add(c);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], list);
    }
}
