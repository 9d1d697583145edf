using System.Numerics;

namespace Lumora.Engine.Physics;

/// <summary>
/// A uniform grid over the bounds of a world's colliders, addressed by the colliders' indices in
/// the world's id-ordered list. Each cell lists the colliders whose bounds reach it, in index
/// order, packed into one array; colliders that would span too many cells sit in one
/// <see cref="Large"/> list that every query checks. Rebuilt from scratch when anything changed;
/// the arrays only grow, so a rebuild allocates nothing once the world has reached its size.
/// </summary>
internal sealed class ColliderGrid
{
    private const int MaxCells = 4096;
    private const int MaxCellsPerCollider = 64;

    private int[] cursor = { 0, 0 };
    private float originX;
    private float originY;
    private float inverseCell;
    private Box union;
    private int stamp;

    /// <summary>Bounds per collider index, as of the last rebuild.</summary>
    public Box[] Bounds = Array.Empty<Box>();

    /// <summary>Per collider index: the last query that looked at it (so a collider in several cells is tested once).</summary>
    public int[] Stamps = Array.Empty<int>();

    /// <summary>Cell k lists <see cref="CellItems"/>[CellStart[k] .. CellStart[k + 1]).</summary>
    public int[] CellStart = { 0, 0 };

    public int[] CellItems = Array.Empty<int>();

    public int[] Large = Array.Empty<int>();

    public int LargeCount;

    public int Columns;

    public int Rows;

    /// <summary>The number of colliders the grid was built from (degenerate shapes included, never listed).</summary>
    public int Count;

    public bool Covers(Vector2 p) => Columns > 0 && union.Contains(p);

    public bool Overlaps(Box box) => Columns > 0 && union.Overlaps(box);

    public int CellOf(Vector2 p) => Row(p.Y) * Columns + Column(p.X);

    public void CellRange(Box box, out int column0, out int row0, out int column1, out int row1)
    {
        column0 = Column(box.MinX);
        row0 = Row(box.MinY);
        column1 = Column(box.MaxX);
        row1 = Row(box.MaxY);
    }

    public int NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(Stamps);
            stamp = 1;
        }
        return stamp;
    }

    public void Rebuild(List<Collider2D> colliders)
    {
        var n = colliders.Count;
        Count = n;
        if (Bounds.Length < n)
        {
            var capacity = Math.Max(n, Bounds.Length * 2);
            Bounds = new Box[capacity];
            Stamps = new int[capacity];
            Large = new int[capacity];
            stamp = 0;
        }
        LargeCount = 0;

        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        double extentSum = 0;
        var valid = 0;
        for (var i = 0; i < n; i++)
        {
            var c = colliders[i];
            if (!c.HasShape)
            {
                // Never contains anything, so no query or pair test ever reaches it.
                Bounds[i] = new Box(float.NaN, float.NaN, float.NaN, float.NaN);
                continue;
            }
            var b = Box.From(c.CachedBounds);
            Bounds[i] = b;
            minX = Math.Min(minX, b.MinX);
            minY = Math.Min(minY, b.MinY);
            maxX = Math.Max(maxX, b.MaxX);
            maxY = Math.Max(maxY, b.MaxY);
            extentSum += Math.Max(b.MaxX - b.MinX, b.MaxY - b.MinY);
            valid++;
        }
        if (valid == 0)
        {
            Columns = Rows = 0;
            CellStart[0] = CellStart[1] = 0;
            return;
        }

        union = new Box(minX, minY, maxX, maxY);
        originX = minX;
        originY = minY;
        var width = maxX - minX;
        var height = maxY - minY;
        var span = Math.Max(width, height);
        // A cell about as big as a typical collider keeps both the cells per collider and the
        // colliders per cell small.
        var cell = (float)(extentSum / valid);
        cell = Math.Max(cell, span / 256);
        if (!(cell > 0) || !float.IsFinite(cell)) cell = span > 0 && float.IsFinite(span) ? span : 1;
        var budget = Math.Clamp(valid * 2, 16, MaxCells);
        SizeGrid(width, height, cell, out var columns, out var rows);
        if ((long)columns * rows > budget)
        {
            cell *= MathF.Sqrt((float)((double)columns * rows / budget));
            SizeGrid(width, height, cell, out columns, out rows);
        }
        while ((long)columns * rows > MaxCells)
        {
            cell *= 1.25f;
            SizeGrid(width, height, cell, out columns, out rows);
        }
        Columns = columns;
        Rows = rows;
        inverseCell = 1 / cell;

        var cells = columns * rows;
        if (CellStart.Length < cells + 1)
        {
            CellStart = new int[Math.Max(cells + 1, CellStart.Length * 2)];
            cursor = new int[CellStart.Length];
        }
        Array.Clear(CellStart, 0, cells + 1);

        for (var i = 0; i < n; i++)
        {
            if (!colliders[i].HasShape) continue;
            CellRange(Bounds[i], out var c0, out var r0, out var c1, out var r1);
            if ((c1 - c0 + 1) * (r1 - r0 + 1) > MaxCellsPerCollider)
            {
                Large[LargeCount++] = i;
                continue;
            }
            for (var r = r0; r <= r1; r++)
                for (var c = c0; c <= c1; c++)
                    CellStart[r * columns + c + 1]++;
        }
        for (var k = 0; k < cells; k++) CellStart[k + 1] += CellStart[k];
        var total = CellStart[cells];
        if (CellItems.Length < total) CellItems = new int[Math.Max(total, CellItems.Length * 2)];
        Array.Copy(CellStart, cursor, cells);

        // Filled in index order, so every cell lists its colliders in ascending instance id.
        for (var i = 0; i < n; i++)
        {
            if (!colliders[i].HasShape) continue;
            CellRange(Bounds[i], out var c0, out var r0, out var c1, out var r1);
            if ((c1 - c0 + 1) * (r1 - r0 + 1) > MaxCellsPerCollider) continue;
            for (var r = r0; r <= r1; r++)
                for (var c = c0; c <= c1; c++)
                    CellItems[cursor[r * columns + c]++] = i;
        }
    }

    private static void SizeGrid(float width, float height, float cell, out int columns, out int rows)
    {
        columns = (int)Math.Min(width / cell, 4096) + 1;
        rows = (int)Math.Min(height / cell, 4096) + 1;
    }

    // The same monotonic mapping for bounds and query points, so a point inside a collider's
    // bounds always falls in one of the collider's cells.
    private int Column(float x) => Math.Clamp((int)((x - originX) * inverseCell), 0, Columns - 1);

    private int Row(float y) => Math.Clamp((int)((y - originY) * inverseCell), 0, Rows - 1);
}
