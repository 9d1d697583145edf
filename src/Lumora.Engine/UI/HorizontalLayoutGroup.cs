/*
 * Fixes the shared line-up code to the horizontal direction by passing false as isVertical; the
 * children are collected in the horizontal input pass, which must therefore run before the rest.
 */
namespace Lumora.Engine.UI;

/// <summary>Lines its children up from left to right (see <see cref="HorizontalOrVerticalLayoutGroup"/>).</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        CollectChildren();
        CalculateAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalculateAlongAxis(1, false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}
