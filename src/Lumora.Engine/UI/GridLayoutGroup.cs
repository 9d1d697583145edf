/*
 * Reports and places a grid of equal cells in separate passes per axis. The horizontal input pass
 * collects the children and derives a width from their number, the vertical input pass turns the
 * same children into rows and a height, and both set passes go through SetCells, which works out
 * the whole grid again but writes one axis. The children's own sizes play no part: the result
 * comes from their count, the settings and the group's rectangle.
 */
using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// Places its children in a grid of equal cells (<see cref="CellSize"/>, <see cref="Spacing"/>),
/// filling rows first (<see cref="GridStartAxis.Horizontal"/>) or columns first, from the chosen
/// corner. The number of columns (or rows) is fixed by <see cref="Constraint"/> or follows from
/// the group's size; the block of cells is aligned by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The order of the values matters: SetCells takes the remainder by 2 as "right" and the
    /// quotient by 2 as "lower", so LowerRight (3) gives 1 and 1.
    /// </summary>
    public enum Corner
    {
        UpperLeft,
        UpperRight,
        LowerLeft,
        LowerRight,
    }

    public enum GridStartAxis
    {
        Horizontal,
        Vertical,
    }

    public enum GridConstraint
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    [EditorField] private Corner startCorner = Corner.UpperLeft;
    [EditorField] private GridStartAxis startAxis = GridStartAxis.Horizontal;
    [EditorField] private Vector2 cellSize = new(100, 100);
    [EditorField] private Vector2 spacing;
    [EditorField] private GridConstraint constraint = GridConstraint.Flexible;
    [EditorField] private int constraintCount = 2;

    public Corner StartCorner
    {
        get => startCorner;
        set => startCorner = value;
    }

    public GridStartAxis StartAxis
    {
        get => startAxis;
        set => startAxis = value;
    }

    public Vector2 CellSize
    {
        get => cellSize;
        set => cellSize = value;
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => spacing = value;
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set => constraint = value;
    }

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set => constraintCount = Math.Max(1, value);
    }

    /// <summary>
    /// Has to run before the other passes, because they reuse the children collected here.
    /// </summary>
    public override void CalculateLayoutInputHorizontal()
    {
        CollectChildren();
        var n = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = Count();
                break;
            case GridConstraint.FixedRowCount:
                // Rounding up counts a partly filled column: 7 children in 3 rows need 3 columns.
                // The small subtraction keeps a quotient a hair above a whole number from adding a
                // column.
                minColumns = preferredColumns = (int)Math.Ceiling(n / (float)Count() - 0.001f);
                break;
            default:
                // With no fixed count the group can shrink to one column and prefers a nearly
                // square grid: 10 children ask for 4 columns.
                minColumns = 1;
                preferredColumns = (int)Math.Ceiling(Math.Sqrt(n));
                break;
        }
        var padding = Padding.Horizontal;
        // Every column is counted with a gap and the surplus last gap is taken off: 4 columns of
        // 100 with spacing 10 give 430 plus padding.
        SetLayoutInputForAxis(
            padding + (cellSize.X + spacing.X) * minColumns - spacing.X,
            padding + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = RectChildren.Count;
        int rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = (int)Math.Ceiling(n / (float)Count() - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                rows = Count();
                break;
            default:
                // The row count depends on the rectangle's current width, so the horizontal layout
                // must be applied before this. One spacing is added because the last column has no
                // gap after it: a width of 320 without padding holds (320 + 10) / 110 = 3 columns,
                // and the 0.001 stops rounding from losing the third.
                var width = RectTransform.Rect.Width;
                var columns = Math.Max(1, (int)Math.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                rows = (int)Math.Ceiling(n / (float)columns);
                break;
        }
        var height = Padding.Vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        SetLayoutInputForAxis(height, height, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// The setters only store their value, so a changed setting shows up through this hash; a new
    /// setting that affects placement has to be added here.
    /// </summary>
    protected override void AddSettings(ref HashCode hash)
    {
        hash.Add(startCorner);
        hash.Add(startAxis);
        hash.Add(cellSize);
        hash.Add(spacing);
        hash.Add(constraint);
        hash.Add(constraintCount);
    }

    private int Count() => Math.Max(1, constraintCount);

    private void SetCells(int axis)
    {
        var children = RectChildren;
        var n = children.Count;
        // An empty group must stop here, since the clamps below would get an upper bound of 0
        // under a lower bound of 1 and throw.
        if (n == 0) return;
        var size = RectTransform.Rect.Size;
        int cellsX, cellsY;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellsX = Count();
                cellsY = (int)Math.Ceiling(n / (float)cellsX - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                cellsY = Count();
                cellsX = (int)Math.Ceiling(n / (float)cellsY - 0.001f);
                break;
            default:
                // A cell plus gap of zero or less cannot be divided by, so the line is treated as
                // endless and takes all the children.
                cellsX = cellSize.X + spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)Math.Floor((size.X - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                cellsY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)Math.Floor((size.Y - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                break;
        }
        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (startAxis == GridStartAxis.Horizontal)
        {
            perMainAxis = cellsX;
            // Shrinks the block to the cells in use, so alignment moves the visible cells: 2
            // children with room for 5 columns make a block 2 wide.
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)Math.Ceiling(n / (float)perMainAxis));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)Math.Ceiling(n / (float)perMainAxis));
        }
        var requiredX = actualX * cellSize.X + (actualX - 1) * spacing.X;
        var requiredY = actualY * cellSize.Y + (actualY - 1) * spacing.Y;
        var startX = GetStartOffset(0, requiredX);
        var startY = GetStartOffset(1, requiredY);
        for (var i = 0; i < n; i++)
        {
            int px, py;
            if (startAxis == GridStartAxis.Horizontal)
            {
                px = i % perMainAxis;
                py = i / perMainAxis;
            }
            else
            {
                px = i / perMainAxis;
                py = i % perMainAxis;
            }
            // Mirrors the index for a right or lower start corner: in a block of 3 columns, index
            // 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            if (axis == 0) SetChildAlongAxis(children[i], 0, startX + (cellSize.X + spacing.X) * px, cellSize.X);
            else SetChildAlongAxis(children[i], 1, startY + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}
