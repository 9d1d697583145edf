using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Physics;

/// <summary>
/// The 2D overlap queries of one scene (reached as <see cref="Scene.Physics"/>) over the colliders
/// that are enabled on active objects, and the trigger callbacks after each fixed step.
/// <para>
/// Queries see the shapes where they are at the moment of the call. They clear the given result
/// list, fill it in ascending <see cref="Scenes.EngineObject.InstanceId"/> of the collider, return
/// the count and allocate nothing; the overloads that return one collider or an array are for
/// callers off the hot path. An optional layer mask keeps only colliders whose object's layer bit
/// (1 &lt;&lt; <see cref="SceneObject.Layer"/>) is set. Triggers are found like any collider.
/// </para>
/// <para>
/// Behind the queries sits a uniform grid over the colliders' bounds, brought up to date lazily by
/// the first query after a collider joined, left, changed its shape or moved. Main thread only.
/// </para>
/// </summary>
public sealed partial class Physics2DWorld
{
    /// <summary>The layer mask that keeps every layer.</summary>
    public const int AllLayers = ~0;

    private readonly Scene scene;
    private readonly List<Collider2D> colliders = new();
    private readonly List<Collider2D> scratch = new();
    private readonly ColliderGrid grid = new();
    private bool membershipChanged;
    private bool shapeChanged;
    private int seenTransformChanges;
    // Grows whenever a shape, a place, a trigger flag or the membership changed, so the trigger
    // step can tell that the pairs cannot have changed.
    private int contentVersion;

    internal Physics2DWorld(Scene scene)
    {
        this.scene = scene;
    }

    /// <summary>The number of colliders the queries can hit now.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Fills <paramref name="results"/> with the colliders containing the point; returns their count.</summary>
    public int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        Sync();
        var g = grid;
        if (!g.Covers(point)) return 0;
        var cell = g.CellOf(point);
        for (int k = g.CellStart[cell], end = g.CellStart[cell + 1]; k < end; k++)
        {
            var i = g.CellItems[k];
            if (!g.IsLoose[i]) TryAddPoint(i, point, layerMask, results);
        }
        for (var k = 0; k < g.LargeCount; k++)
            TryAddPoint(g.LargeItems[k], point, layerMask, results);
        for (var k = 0; k < g.LooseCount; k++)
            TryAddPoint(g.LooseItems[k], point, layerMask, results);
        SortByInstanceId(results);
        return results.Count;
    }

    /// <summary>The collider with the lowest instance id containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) =>
        OverlapPoint(point, scratch, layerMask) > 0 ? TakeFirst() : null;

    /// <summary>Every collider containing the point, in ascending instance id; allocates the array.</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        OverlapPoint(point, scratch, layerMask);
        return TakeAll();
    }

    /// <summary>Fills <paramref name="results"/> with the colliders touching the circle; returns their count. A negative radius reads as 0.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        Sync();
        radius = Math.Max(radius, 0);
        var g = grid;
        var box = new Box(center.X - radius, center.Y - radius, center.X + radius, center.Y + radius);
        if (!g.Overlaps(box)) return 0;
        g.CellRange(box, out var column0, out var row0, out var column1, out var row1);
        var stamp = g.NextStamp();
        for (var row = row0; row <= row1; row++)
        {
            for (var column = column0; column <= column1; column++)
            {
                var cell = row * g.Columns + column;
                for (int k = g.CellStart[cell], end = g.CellStart[cell + 1]; k < end; k++)
                {
                    var i = g.CellItems[k];
                    if (g.Stamps[i] == stamp || g.IsLoose[i]) continue;
                    g.Stamps[i] = stamp;
                    TryAddCircle(i, box, center, radius, layerMask, results);
                }
            }
        }
        for (var k = 0; k < g.LargeCount; k++)
            TryAddCircle(g.LargeItems[k], box, center, radius, layerMask, results);
        for (var k = 0; k < g.LooseCount; k++)
            TryAddCircle(g.LooseItems[k], box, center, radius, layerMask, results);
        SortByInstanceId(results);
        return results.Count;
    }

    /// <summary>The collider with the lowest instance id touching the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers) =>
        OverlapCircle(center, radius, scratch, layerMask) > 0 ? TakeFirst() : null;

    /// <summary>Every collider touching the circle, in ascending instance id; allocates the array.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers)
    {
        OverlapCircle(center, radius, scratch, layerMask);
        return TakeAll();
    }

    internal void Add(Collider2D collider)
    {
        if (collider.World == this) return;
        collider.World?.Remove(collider);
        var index = FindIndex(collider.InstanceId);
        colliders.Insert(index < 0 ? ~index : index, collider);
        collider.World = this;
        membershipChanged = true;
    }

    internal void Remove(Collider2D collider)
    {
        if (collider.World != this) return;
        var index = FindIndex(collider.InstanceId);
        if (index >= 0) colliders.RemoveAt(index);
        collider.World = null;
        membershipChanged = true;
    }

    internal void NoteShapeChanged() => shapeChanged = true;

    internal void NoteTriggerChanged() => contentVersion++;

    /// <summary>Brings every shape and the grid up to date with the scene as it is now.</summary>
    private void Sync()
    {
        var changes = scene.TransformChangeCount;
        if (!membershipChanged && !shapeChanged && changes == seenTransformChanges && !grid.RebuildWanted) return;
        var changed = true;
        if (membershipChanged) grid.Load(colliders);
        else if (shapeChanged) changed = grid.RefreshAll();
        else if (changes != seenTransformChanges) changed = grid.RefreshMoved();
        membershipChanged = false;
        shapeChanged = false;
        seenTransformChanges = changes;
        if (grid.RebuildWanted) grid.Index();
        if (changed) contentVersion++;
    }

    private void TryAddPoint(int index, Vector2 point, int layerMask, List<Collider2D> results)
    {
        if (!grid.Bounds[index].Contains(point)) return;
        var c = grid.Items[index];
        if (!InMask(c, layerMask) || !c.ContainsPoint(point)) return;
        results.Add(c);
    }

    private void TryAddCircle(int index, Box box, Vector2 center, float radius, int layerMask, List<Collider2D> results)
    {
        if (!grid.Bounds[index].Overlaps(box)) return;
        var c = grid.Items[index];
        if (!InMask(c, layerMask) || !c.IntersectsCircle(center, radius)) return;
        results.Add(c);
    }

    private static bool InMask(Collider2D c, int layerMask) =>
        layerMask == AllLayers || (layerMask & (1 << (c.SceneObject.Layer & 31))) != 0;

    private int FindIndex(int instanceId)
    {
        int lo = 0, hi = colliders.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var id = colliders[mid].InstanceId;
            if (id == instanceId) return mid;
            if (id < instanceId) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    private Collider2D TakeFirst()
    {
        var first = scratch[0];
        scratch.Clear();
        return first;
    }

    private Collider2D[] TakeAll()
    {
        var all = scratch.ToArray();
        scratch.Clear();
        return all;
    }

    // Results come mostly sorted already (each grid cell lists colliders in id order), so an
    // insertion sort is nearly linear; long unsorted lists from wide circles take the library sort.
    private static void SortByInstanceId(List<Collider2D> results)
    {
        var n = results.Count;
        if (n < 2) return;
        if (n > 32)
        {
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results).Sort(default(InstanceIdOrder));
            return;
        }
        for (var i = 1; i < n; i++)
        {
            var item = results[i];
            var id = item.InstanceId;
            var j = i - 1;
            while (j >= 0 && results[j].InstanceId > id)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = item;
        }
    }

    private readonly struct InstanceIdOrder : IComparer<Collider2D>
    {
        public int Compare(Collider2D? x, Collider2D? y) => x!.InstanceId.CompareTo(y!.InstanceId);
    }
}
