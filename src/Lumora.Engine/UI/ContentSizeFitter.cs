using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// Sizes its own rectangle to the minimum or preferred size of what is on its object (a text, a
/// layout group), per axis. The size is set with the current anchors, so give the axis equal
/// anchors (or mind that the size delta is what is set).
/// </summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    [EditorField] private FitMode horizontalFit = FitMode.Unconstrained;
    [EditorField] private FitMode verticalFit = FitMode.Unconstrained;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set => horizontalFit = value;
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set => verticalFit = value;
    }

    bool ILayoutController.IsSelfController => true;

    int ILayoutController.LastStamp { get; set; }

    int ILayoutController.ComputeStamp()
    {
        var rt = RectTransform.Of(SceneObject);
        return HashCode.Combine(rt.LayoutInputVersion, horizontalFit, verticalFit, rt.ParentRect?.Rect.Size);
    }

    void ILayoutController.CalculateLayoutInputHorizontal()
    {
    }

    void ILayoutController.CalculateLayoutInputVertical()
    {
    }

    void ILayoutController.SetLayoutHorizontal() => Fit(0, horizontalFit);

    void ILayoutController.SetLayoutVertical() => Fit(1, verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = RectTransform.Of(SceneObject);
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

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
