using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// The base of the layout groups: places the active children of its object (those with a
/// rectangle and not marked <see cref="LayoutElement.IgnoreLayout"/>) inside its rectangle less the
/// padding, and reports the sizes its children need to the layout above it. Layout runs before
/// drawing and pointer hits whenever something that feeds it changed; groups place children by
/// anchoring them to the top-left of the group.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    [EditorField] private RectOffset padding = new();
    [EditorField] private TextAnchor childAlignment = TextAnchor.UpperLeft;

    private readonly float[] totalMin = new float[2];
    private readonly float[] totalPreferred = new float[2];
    private readonly float[] totalFlexible = new float[2];
    private RectTransform? rectTransform;

    /// <summary>The children laid out in the current pass, in sibling order.</summary>
    protected List<RectTransform> RectChildren { get; } = new();

    public RectOffset Padding
    {
        get => padding;
        set => padding = value ?? new RectOffset();
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set => childAlignment = value;
    }

    public RectTransform RectTransform => rectTransform is { IsDestroyed: false } rt ? rt : rectTransform = RectTransform.Of(SceneObject);

    public float MinWidth => totalMin[0];

    public float PreferredWidth => totalPreferred[0];

    public float FlexibleWidth => totalFlexible[0];

    public float MinHeight => totalMin[1];

    public float PreferredHeight => totalPreferred[1];

    public float FlexibleHeight => totalFlexible[1];

    public int LayoutPriority => 0;

    bool ILayoutController.IsSelfController => false;

    int ILayoutController.LastStamp { get; set; }

    int ILayoutController.ComputeStamp()
    {
        var h = new HashCode();
        var own = RectTransform;
        h.Add(own.LayoutInputVersion);
        h.Add(own.Rect.Size);
        h.Add(padding.left);
        h.Add(padding.right);
        h.Add(padding.top);
        h.Add(padding.bottom);
        h.Add(childAlignment);
        AddSettings(ref h);
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            h.Add(child.InstanceId);
            h.Add(child.ActiveSelf);
            if (child.GetComponent<RectTransform>() is { } rt)
            {
                h.Add(rt.LayoutInputVersion);
                h.Add(rt.Rect.Size);
            }
        }
        return h.ToHashCode();
    }

    public abstract void CalculateLayoutInputHorizontal();

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Adds the subclass's settings to the change stamp.</summary>
    protected abstract void AddSettings(ref HashCode hash);

    /// <summary>Fills <see cref="RectChildren"/> with the children that take part in the layout.</summary>
    protected void CollectChildren()
    {
        RectChildren.Clear();
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            if (child.GetComponent<RectTransform>() is not { } rt || !rt.Enabled) continue;
            if (LayoutUtility.IgnoresLayout(child)) continue;
            RectChildren.Add(rt);
        }
    }

    protected float GetTotalMinSize(int axis) => totalMin[axis];

    protected float GetTotalPreferredSize(int axis) => totalPreferred[axis];

    protected float GetTotalFlexibleSize(int axis) => totalFlexible[axis];

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = preferred;
        totalFlexible[axis] = flexible;
    }

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts on an axis (from the left or the top), by the child alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        var available = RectTransform.Rect.Size.Index(axis);
        var surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0, 0.5 or 1: left, centre or right (axis 0); top, middle or bottom (axis 1).</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        var a = (int)childAlignment;
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    /// <summary>Places a child on an axis at <paramref name="position"/> from the left or top edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size) =>
        child.SetInsetAndSizeFromLeftOrTop(axis, position, size);

    /// <summary>Places a child on an axis keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position) =>
        child.SetInsetAndSizeFromLeftOrTop(axis, position, child.Rect.Size.Index(axis));

    protected internal override void OnEnable()
    {
        RectTransform.Of(SceneObject).MarkLayoutInputChanged();
        if (Scene is { } scene) UISystem.For(scene).Register(this);
    }

    protected internal override void OnDisable()
    {
        SceneObject.GetComponent<RectTransform>()?.MarkLayoutInputChanged();
        if (Scene is { } scene) UISystem.For(scene).Unregister(this);
    }
}

internal static class VectorAxis
{
    public static float Index(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
