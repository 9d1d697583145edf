using System.Runtime.InteropServices;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Presentation.Sorting;

/// <summary>
/// Ranks every enabled <see cref="SortingOrder"/> of the scene by its sorting height, late in each
/// frame, and hands each its rank (0 for the lowest, drawn in front) through
/// <see cref="SortingOrder.SetOrder"/>.
/// <para>The ranking is a total order, so it is the same every frame for the same positions and the
/// sort can never fail: objects are taken by height, those within
/// <see cref="SameHeight"/> (difference squared) of the lowest of a run count as one height and go
/// by priority (higher first), then by height, then by their instance id. Two objects at practically
/// the same height thus go by priority; objects further apart always go by height.</para>
/// <para>The pass allocates nothing. Destroyed objects are dropped at the next pass.</para>
/// </summary>
public sealed class Sorter : MonoSingleton<Sorter>
{
    /// <summary>The squared height difference under which two objects count as level.</summary>
    public const float SameHeight = 1e-5f;

    private static readonly Comparison<Pair> byHeight = CompareByHeight;
    private static readonly Comparison<Pair> byRank = CompareByRank;

    [NonSerialized]
    public List<Pair> elements = new();

    /// <summary>Registers an object with a priority; a registered object only has its priority updated.</summary>
    public void Add(SortingOrder so, int priority)
    {
        if (!so.IsAlive()) return;
        // One pair per object: a second pair would give it two ranks a frame.
        for (var i = 0; i < elements.Count; i++)
        {
            if (!ReferenceEquals(elements[i].obj, so)) continue;
            var pair = elements[i];
            pair.priority = priority;
            elements[i] = pair;
            return;
        }
        elements.Add(new Pair { obj = so, priority = priority });
    }

    public void Remove(SortingOrder so)
    {
        if (so is null) return;
        for (var i = 0; i < elements.Count; i++)
        {
            if (!ReferenceEquals(elements[i].obj, so)) continue;
            elements.RemoveAt(i);
            return;
        }
    }

    /// <summary>Ranks the registered objects now (the frame does this itself, late).</summary>
    public void SortNow()
    {
        var kept = 0;
        for (var i = 0; i < elements.Count; i++)
        {
            var pair = elements[i];
            if (!pair.obj.IsAlive()) continue;
            // Read once: the ranking must not see an object move or change priority halfway.
            pair.height = pair.obj.Position.Y;
            pair.rankPriority = pair.obj.priority;
            pair.id = pair.obj.InstanceId;
            elements[kept++] = pair;
        }
        if (kept < elements.Count) elements.RemoveRange(kept, elements.Count - kept);

        var span = CollectionsMarshal.AsSpan(elements);
        span.Sort(byHeight);
        var group = 0;
        var anchor = 0;
        for (var i = 0; i < span.Length; i++)
        {
            if (i > 0 && !Level(span[i].height, span[anchor].height))
            {
                group++;
                anchor = i;
            }
            span[i].group = group;
        }
        span.Sort(byRank);

        for (var i = 0; i < elements.Count; i++) elements[i].obj.SetOrder(i);
    }

    protected override void LateUpdate() => SortNow();

    private static bool Level(float a, float b)
    {
        var d = a - b;
        return d * d < SameHeight;
    }

    private static int CompareByHeight(Pair a, Pair b)
    {
        var c = a.height.CompareTo(b.height);
        return c != 0 ? c : a.id.CompareTo(b.id);
    }

    private static int CompareByRank(Pair a, Pair b)
    {
        if (a.group != b.group) return a.group.CompareTo(b.group);
        if (a.rankPriority != b.rankPriority) return b.rankPriority.CompareTo(a.rankPriority);
        var c = a.height.CompareTo(b.height);
        return c != 0 ? c : a.id.CompareTo(b.id);
    }

    /// <summary>A registered object with the priority it was registered with.</summary>
    public struct Pair
    {
        public SortingOrder obj;
        public int priority;

        // Working values of one pass.
        internal float height;
        internal int rankPriority;
        internal int id;
        internal int group;
    }
}
