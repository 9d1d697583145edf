/*
 * Works out and applies a single row or column, one axis per call. For each axis
 * CalculateAlongAxis first stores the group's minimum, preferred and flexible totals, and
 * SetChildrenAlongAxis later reads those totals back to share out the actual size, so the
 * calculation must come first. Both get the per-child figures from GetChildSizes, which keeps the
 * reported and the applied sizes in step. Subclasses choose the direction with isVertical and must
 * collect the children beforehand.
 */
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// Lines the children up along one axis with <see cref="Spacing"/> between them. With "control
/// size" on an axis the group sets the children's sizes from their layout sizes (between minimum
/// and preferred when space is short, growing the flexible ones when there is more); with it off a
/// child keeps its own size. "Force expand" treats every child as flexible on that axis.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [EditorField] private float spacing;
    [EditorField] private bool childForceExpandWidth = true;
    [EditorField] private bool childForceExpandHeight = true;
    [EditorField] private bool childControlWidth = true;
    [EditorField] private bool childControlHeight = true;

    public float Spacing
    {
        get => spacing;
        set => spacing = value;
    }

    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => childForceExpandWidth = value;
    }

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => childForceExpandHeight = value;
    }

    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => childControlWidth = value;
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => childControlHeight = value;
    }

    protected override void AddSettings(ref HashCode hash)
    {
        hash.Add(spacing);
        hash.Add(childForceExpandWidth);
        hash.Add(childForceExpandHeight);
        hash.Add(childControlWidth);
        hash.Add(childControlHeight);
        // Adding the type makes a row and a column with equal settings contribute different
        // values.
        hash.Add(GetType());
    }

    /// <summary>Sums (along the group's axis) or takes the largest (across it) of the children's sizes.</summary>
    protected void CalculateAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var totalMin = padding;
        var totalPreferred = padding;
        var totalFlexible = 0f;
        // True when the axis handled is not the one the children line up on: a horizontal group is
        // across on axis 1, a vertical one on axis 0.
        var across = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (across)
            {
                totalMin = Math.Max(min + padding, totalMin);
                totalPreferred = Math.Max(preferred + padding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds a gap after every child, so the last is removed: three children of 50 with
        // spacing 10 and padding 20 give 190. An empty group added no gap and reports its padding
        // alone.
        if (!across && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // A child may report a minimum above its preferred size; this keeps the range in order.
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Places (and, with control size, sizes) the children on one axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = RectTransform.Rect.Size.Index(axis);
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var across = isVertical ^ (axis == 1);
        var children = RectChildren;
        if (across)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // The child fills the inner size within its limits. With inner 80, minimum 20 and
                // preferred 50 it gets 50, or 80 if flexible; with inner 10 it keeps 20 and
                // overflows. Taking the larger of minimum and upper limit keeps the clamp's bounds
                // valid.
                var required = Math.Clamp(inner, min, flexible > 0 ? Math.Max(min, size) : Math.Max(min, preferred));
                var start = GetStartOffset(axis, required);
                if (controlSize) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // The child keeps its size and is aligned within its slot: 40 in a slot of 100
                    // at alignment 0.5 moves by 30.
                    var offsetInCell = (required - child.Rect.Size.Index(axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }

        var position = axis == 0 ? Padding.left : Padding.top;
        var flexibleMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With nothing flexible the spare room goes around the children as alignment; padding
            // is taken off because the offset is asked for the content alone. Otherwise it is
            // shared by flexible weight: 100 spare over a total of 2 gives 50 per unit.
            if (GetTotalFlexibleSize(axis) == 0) position = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // Tells how far children grow from minimum to preferred: size 250 between totals 200 and
        // 300 gives 0.5, so a child of 50 to 100 gets 75. Equal totals would divide by zero, so
        // they leave 0 and the minimum is used. Below the total minimum children overflow instead
        // of shrinking further.
        var minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0, 1);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var childSize = float.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, position, childSize);
            else
            {
                var offsetInCell = (childSize - child.Rect.Size.Index(axis)) * alignment;
                SetChildAlongAxis(child, axis, position + offsetInCell);
            }
            // Advances by the slot and not by the child's own size, so children that keep their
            // size still sit in evenly shared slots.
            position += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (controlSize)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = preferred = child.Rect.Size.Index(axis);
            flexible = 0;
        }
        // Raises the weight to at least 1 but leaves larger ones alone, so a child of weight 3
        // still gets three times the share. It also applies without size control, where the slot
        // grows and the child does not.
        if (forceExpand) flexible = Math.Max(flexible, 1);
    }
}
