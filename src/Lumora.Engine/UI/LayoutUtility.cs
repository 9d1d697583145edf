/*
 * Answers size queries for one object by scanning its components for active ILayoutElement parts.
 * The public getters choose a property and pass it to Get, where the highest priority with a
 * usable value wins. Nothing is cached, so each call scans again, and the preferred getters scan
 * twice because they also read the minimum.
 */
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>Reads the minimum, preferred and flexible sizes of an element from the layout parts on its object.</summary>
public static class LayoutUtility
{
    private enum Property
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    public static float GetMinWidth(RectTransform rect) => Get(rect, Property.MinWidth, 0);

    /// <summary>The preferred width, never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rect) => Math.Max(GetMinWidth(rect), Get(rect, Property.PreferredWidth, 0));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Property.FlexibleWidth, 0);

    public static float GetMinHeight(RectTransform rect) => Get(rect, Property.MinHeight, 0);

    /// <summary>The preferred height, never below the minimum.</summary>
    public static float GetPreferredHeight(RectTransform rect) => Math.Max(GetMinHeight(rect), Get(rect, Property.PreferredHeight, 0));

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Property.FlexibleHeight, 0);

    /// <summary>
    /// Axis 0 is horizontal; any other value is read as vertical.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>True when the element's enabled <see cref="LayoutElement"/> asks layout groups to leave it alone.</summary>
    public static bool IgnoresLayout(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        // One enabled element with the flag is enough, whatever its priority.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is LayoutElement { IgnoreLayout: true } e && e.IsActiveAndEnabled) return true;
        return false;
    }

    private static float Get(RectTransform rect, Property property, float fallback)
    {
        var best = fallback;
        // Starts at the lowest priority so that negative priorities can still win over the
        // fallback.
        var bestPriority = int.MinValue;
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !components[i].IsActiveAndEnabled) continue;
            var value = property switch
            {
                Property.MinWidth => element.MinWidth,
                Property.PreferredWidth => element.PreferredWidth,
                Property.FlexibleWidth => element.FlexibleWidth,
                Property.MinHeight => element.MinHeight,
                Property.PreferredHeight => element.PreferredHeight,
                _ => element.FlexibleHeight,
            };
            // Negative means unset. Skipping it before the priority check lets a lower-priority
            // part supply the value; the negated test also rejects NaN.
            if (!(value >= 0)) continue;
            var priority = element.LayoutPriority;
            // Priority comes before size: 80 at priority 1 beats 200 at priority 0, whichever
            // component comes first. At equal priority the larger value wins, so 80 and 200 give
            // 200.
            if (priority > bestPriority)
            {
                best = value;
                bestPriority = priority;
            }
            else if (priority == bestPriority && value > best) best = value;
        }
        return best;
    }
}
