/*
 * Runs the base class's passes with axis 0 for horizontal and 1 for vertical; the horizontal input
 * pass must come first, as it alone gathers the children here.
 */
namespace Lumora.Engine.UI;

/// <summary>Stacks its children from top to bottom (see <see cref="HorizontalOrVerticalLayoutGroup"/>).</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        CollectChildren();
        CalculateAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalculateAlongAxis(1, true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
