namespace Lumora.Engine.UI;

/// <summary>
/// A part that sets rectangles: layout groups (their children) and size fitters (their own).
/// The layout pass runs, for one tree: every horizontal input bottom-up, every horizontal setting
/// top-down, then the same vertically, so a wrapped text knows its width before it is asked its height.
/// </summary>
internal interface ILayoutController
{
    /// <summary>Fitters set their own rectangle and run before the group on the same object.</summary>
    bool IsSelfController { get; }

    int LastStamp { get; set; }

    /// <summary>A hash of everything that feeds this controller; a change means the tree needs a new layout.</summary>
    int ComputeStamp();

    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
