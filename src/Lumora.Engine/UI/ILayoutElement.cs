namespace Lumora.Engine.UI;

/// <summary>
/// Something that tells the layout how large its element wants to be. A negative value means "no
/// opinion". When several parts of one object answer, the one with the highest
/// <see cref="LayoutPriority"/> wins (the larger value on a tie). Texts, images, layout groups and
/// <see cref="LayoutElement"/> answer.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }
}
