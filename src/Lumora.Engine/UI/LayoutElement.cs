/*
 * Holds hand-set layout sizes that LayoutUtility reads through ILayoutElement, and a flag that
 * makes LayoutGroup skip the object when it collects children. Property setters go through Set,
 * which stores a new value and calls Changed to raise LayoutInputVersion on the object's
 * RectTransform. Layout groups hash that number into their stamps, so a write that bypasses the
 * setters leaves the stamp as it was.
 */
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// Overrides the sizes a layout group reads for this element (−1 leaves a value to the element's
/// other parts), or takes it out of its group's layout altogether.
/// </summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    [EditorField] private bool ignoreLayout;
    [EditorField] private float minWidth = -1;
    [EditorField] private float minHeight = -1;
    [EditorField] private float preferredWidth = -1;
    [EditorField] private float preferredHeight = -1;
    [EditorField] private float flexibleWidth = -1;
    [EditorField] private float flexibleHeight = -1;
    /// <summary>
    /// Above the 0 a LayoutGroup reports, so a size set here beats the group's computed one on the
    /// same object, even when smaller.
    /// </summary>
    [EditorField] private int layoutPriority = 1;

    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => Set(ref ignoreLayout, value);
    }

    public float MinWidth
    {
        get => minWidth;
        set => Set(ref minWidth, value);
    }

    public float MinHeight
    {
        get => minHeight;
        set => Set(ref minHeight, value);
    }

    public float PreferredWidth
    {
        get => preferredWidth;
        set => Set(ref preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => Set(ref preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => flexibleWidth;
        set => Set(ref flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => flexibleHeight;
        set => Set(ref flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => layoutPriority;
        set => Set(ref layoutPriority, value);
    }

    /// <summary>
    /// LayoutUtility skips disabled parts, so toggling this component changes the sizes read
    /// although no field changed.
    /// </summary>
    protected internal override void OnEnable() => Changed();

    protected internal override void OnDisable() => Changed();

    private void Set<T>(ref T field, T value)
    {
        // Writing an equal value leaves the version alone.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        SceneObject.GetComponent<RectTransform>()?.MarkLayoutInputChanged();
    }
}
