using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// Keeps its rectangle at an <see cref="AspectRatio"/> (width ÷ height): the width follows the
/// height, or the height the width, set with the current anchors during the layout pass.
/// </summary>
public sealed class AspectRatioFitter : Component, ILayoutController
{
    public enum AspectMode
    {
        None,
        WidthControlsHeight,
        HeightControlsWidth,
    }

    [EditorField] private AspectMode aspectMode = AspectMode.None;
    [EditorField] private float aspectRatio = 1f;

    public AspectMode Mode
    {
        get => aspectMode;
        set => aspectMode = value;
    }

    /// <summary>Width ÷ height; values of 0 or less read as a tiny positive ratio.</summary>
    public float AspectRatio
    {
        get => aspectRatio;
        set => aspectRatio = value;
    }

    bool ILayoutController.IsSelfController => true;

    int ILayoutController.LastStamp { get; set; }

    int ILayoutController.ComputeStamp()
    {
        var rt = RectTransform.Of(SceneObject);
        return HashCode.Combine(rt.LayoutInputVersion, aspectMode, aspectRatio, rt.Rect.Size);
    }

    void ILayoutController.CalculateLayoutInputHorizontal()
    {
    }

    void ILayoutController.CalculateLayoutInputVertical()
    {
    }

    void ILayoutController.SetLayoutHorizontal()
    {
        if (aspectMode != AspectMode.HeightControlsWidth) return;
        var rt = RectTransform.Of(SceneObject);
        rt.SetSizeWithCurrentAnchors(0, rt.Rect.Height * Ratio);
    }

    void ILayoutController.SetLayoutVertical()
    {
        if (aspectMode != AspectMode.WidthControlsHeight) return;
        var rt = RectTransform.Of(SceneObject);
        rt.SetSizeWithCurrentAnchors(1, rt.Rect.Width / Ratio);
    }

    private float Ratio => aspectRatio > 0.001f && float.IsFinite(aspectRatio) ? aspectRatio : 0.001f;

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
