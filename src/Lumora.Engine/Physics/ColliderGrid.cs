using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Physics;

/// <summary>
/// A uniform grid over the bounds of a world's colliders, addressed by the colliders' indices in
/// the world's id-ordered list. Each cell lists the colliders whose bounds reached it when the grid
/// was built, in index order, packed into one array. Two short lists hold the rest, and every
/// query checks them: colliders that would span too many cells, and colliders that moved out of
/// the cells they are listed in since the build (their stale cell entries are skipped). Too many
/// of the latter ask for a rebuild. The arrays only grow, so once the world has reached its size
/// neither an update nor a rebuild allocates.
/// </summary>
internal sealed class ColliderGrid
{
    private const int MaxCells = 4096;
    private const int MaxCellsPerCollider = 64;

    private int[] cursor = { 0, 0 };
    private Transform[] transforms = Array.Empty<Transform>();
    private int[] versions = Array.Empty<int>();
    private int[] shapeVersions = Array.Empty<int>();
    private int[] rangeColumn0 = Array.Empty<int>();
    private int[] rangeRow0 = Array.Empty<int>();
    private int[] rangeColumn1 = Array.Empty<int>();
    private int[] rangeRow1 = Array.Empty<int>();
    private bool[] hadShape = Array.Empty<bool>();
    private float originX;
    private float originY;
    private float inverseCell;
    private Box union;
    private int stamp;
    private int looseLimit;

    /// <summary>The colliders, by index, as of the last rebuild.</summary>
    public Collider2D[] Items = Array.Empty<Collider2D>();

    /// <summary>Bounds per collider index, kept current by <see cref="Refresh"/>.</summary>
    public Box[] Bounds = Array.Empty<Box>();

    /// <summary>Per collider index: the last query that looked at it (so a collider in several cells is tested once).</summary>
    public int[] Stamps = Array.Empty<int>();

    /// <summary>Per collider index: it moved out of its listed cells and is checked from <see cref="LooseItems"/> instead.</summary>
    public bool[] IsLoose = Array.Empty<bool>();

    /// <summary>Cell k lists <see cref="CellItems"/>[CellStart[k] .. CellStart[k + 1]).</summary>
    public int[] CellStart = { 0, 0 };

    public int[] CellItems = Array.Empty<int>();

    public int[] LargeItems = Array.Empty<int>();

    public int LargeCount;

    public int[] LooseItems = Array.Empty<int>();

    public int LooseCount;

    public int Columns;

    public int Rows;

    /// <summary>The number of colliders the grid was built from (degenerate shapes included, never listed).</summary>
    public int Count;

    /// <summary>Set when updates can no longer be absorbed; the owner rebuilds before the next query.</summary>
    public bool RebuildWanted = true;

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

    /// <summary>Brings the shapes of the colliders whose transforms changed up to date; true when any did.</summary>
    public bool RefreshMoved()
    {
        var any = false;
        for (var i = 0; i < Count; i++)
        {
            var version = transforms[i].Version;
            if (version == versions[i]) continue;
            versions[i] = version;
            any |= Refresh(i);
        }
        return any;
    }

    /// <summary>Brings every shape up to date (after a size, radius, points or offset change); true when any changed.</summary>
    public bool RefreshAll()
    {
        var any = false;
        for (var i = 0; i < Count; i++)
        {
            versions[i] = transforms[i].Version;
            any |= Refresh(i);
        }
        return any;
    }

    /// <summary>
    /// Brings the shape of collider <paramref name="i"/> up to date and files its new bounds; true
    /// when the shape changed since the grid last saw it (someone else may have refreshed it).
    /// </summary>
    private bool Refresh(int i)
    {
        var c = Items[i];
        c.RefreshShape();
        if (c.ShapeVersion == shapeVersions[i]) return false;
        shapeVersions[i] = c.ShapeVersion;
        if (c.HasShape != hadShape[i])
        {
            hadShape[i] = c.HasShape;
            Bounds[i] = BoundsOf(c);
            RebuildWanted = true;
            return true;
        }
        if (!c.HasShape) return true;
        var b = Box.From(c.CachedBounds);
        Bounds[i] = b;
        union = new Box(Math.Min(union.MinX, b.MinX), Math.Min(union.MinY, b.MinY), Math.Max(union.MaxX, b.MaxX), Math.Max(union.MaxY, b.MaxY));
        if (IsLoose[i] || rangeColumn0[i] < 0) return true;
        CellRange(b, out var c0, out var r0, out var c1, out var r1);
        if (c0 >= rangeColumn0[i] && r0 >= rangeRow0[i] && c1 <= rangeColumn1[i] && r1 <= rangeRow1[i]) return true;
        IsLoose[i] = true;
        LooseItems[LooseCount++] = i;
        if (LooseCount > looseLimit) RebuildWanted = true;
        return true;
    }

    /// <summary>Takes a new set of colliders (after one joined or left) and builds the cells.</summary>
    public void Load(List<Collider2D> colliders)
    {
        var n = colliders.Count;
        Count = n;
        EnsureCapacity(n);
        for (var i = 0; i < n; i++)
        {
            var c = colliders[i];
            Items[i] = c;
            transforms[i] = c.Transform;
            c.RefreshShape();
            versions[i] = transforms[i].Version;
            shapeVersions[i] = c.ShapeVersion;
            hadShape[i] = c.HasShape;
            Bounds[i] = BoundsOf(c);
        }
        Array.Clear(Items, n, Items.Length - n);
        Array.Clear(transforms, n, transforms.Length - n);
        Index();
    }

    /// <summary>Builds the cells afresh from the bounds on file; the colliders themselves are not read.</summary>
    public void Index()
    {
        RebuildWanted = false;
        var n = Count;
        LargeCount = 0;
        LooseCount = 0;
        looseLimit = Math.Max(8, n / 16);

        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        double extentSum = 0;
        var valid = 0;
        for (var i = 0; i < n; i++)
        {
            IsLoose[i] = false;
            rangeColumn0[i] = -1;
            if (!hadShape[i]) continue;
            var b = Bounds[i];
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
            if (!hadShape[i]) continue;
            CellRange(Bounds[i], out var c0, out var r0, out var c1, out var r1);
            if ((c1 - c0 + 1) * (r1 - r0 + 1) > MaxCellsPerCollider)
            {
                LargeItems[LargeCount++] = i;
                continue;
            }
            rangeColumn0[i] = c0;
            rangeRow0[i] = r0;
            rangeColumn1[i] = c1;
            rangeRow1[i] = r1;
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
            var c0 = rangeColumn0[i];
            if (c0 < 0) continue;
            int r0 = rangeRow0[i], c1 = rangeColumn1[i], r1 = rangeRow1[i];
            for (var r = r0; r <= r1; r++)
                for (var c = c0; c <= c1; c++)
                    CellItems[cursor[r * columns + c]++] = i;
        }
    }

    // A shape without area never contains anything, so no query or pair test ever reaches it.
    private static Box BoundsOf(Collider2D c) =>
        c.HasShape ? Box.From(c.CachedBounds) : new Box(float.NaN, float.NaN, float.NaN, float.NaN);

    private void EnsureCapacity(int n)
    {
        if (Items.Length >= n) return;
        var capacity = Math.Max(n, Items.Length * 2);
        Items = new Collider2D[capacity];
        transforms = new Transform[capacity];
        versions = new int[capacity];
        shapeVersions = new int[capacity];
        Bounds = new Box[capacity];
        Stamps = new int[capacity];
        IsLoose = new bool[capacity];
        LargeItems = new int[capacity];
        LooseItems = new int[capacity];
        hadShape = new bool[capacity];
        rangeColumn0 = new int[capacity];
        rangeRow0 = new int[capacity];
        rangeColumn1 = new int[capacity];
        rangeRow1 = new int[capacity];
        stamp = 0;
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
