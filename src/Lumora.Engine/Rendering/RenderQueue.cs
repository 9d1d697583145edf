using Lumora.Engine.Scenes;

namespace Lumora.Engine.Rendering;

/// <summary>
/// The renderers of one scene that are enabled on active objects (they join in their enable
/// callback and leave in their disable callback, so nothing walks the scene). Each frame
/// <see cref="Collect"/> picks the visible ones and puts them in drawing order: by sorting layer
/// position, then sorting order, then depth (a larger z is farther and drawn first), then creation
/// (the instance id), so equal keys never flicker. Collecting and sorting allocate nothing once the
/// buffers have grown to the scene's size.
/// </summary>
public sealed class RenderQueue
{
    private Renderer[] members = new Renderer[64];
    private int memberCount;
    private Entry[] visible = new Entry[64];
    private Entry[] scratch = new Entry[64];
    private int visibleCount;
    private int collectPass;

    /// <summary>The queue of a scene, made on first use.</summary>
    public static RenderQueue For(Scene scene) => scene.renderQueue ??= new RenderQueue();

    /// <summary>How many renderers are enabled on active objects.</summary>
    public int Count => memberCount;

    /// <summary>How many renderers the last <see cref="Collect"/> kept.</summary>
    public int VisibleCount => visibleCount;

    /// <summary>How many renderers the last <see cref="Collect"/> left out because they lay outside the view.</summary>
    public int CulledCount { get; private set; }

    /// <summary>The renderer at a position of the drawing order of the last <see cref="Collect"/>.</summary>
    public Renderer VisibleAt(int index)
    {
        if ((uint)index >= (uint)visibleCount) throw new ArgumentOutOfRangeException(nameof(index));
        return visible[index].Renderer;
    }

    /// <summary>
    /// Keeps the renderers that draw something and, when <paramref name="cullRect"/> is given, whose
    /// bounds overlap it; then sorts them into drawing order.
    /// </summary>
    public void Collect(RectF? cullRect)
    {
        if (visible.Length < memberCount)
        {
            var size = Math.Max(memberCount, visible.Length * 2);
            var grown = new Entry[size];
            Array.Copy(visible, grown, visibleCount);
            visible = grown;
            scratch = new Entry[size];
        }
        var pass = ++collectPass;
        var n = 0;
        var culled = 0;
        var hasCull = cullRect.HasValue;
        var cull = cullRect.GetValueOrDefault();
        // Last frame's drawing order first, then the rest: a frame changes the order little, so
        // the sort below mostly confirms it instead of ordering the members from scratch.
        var last = visible;
        var lastCount = visibleCount;
        var next = scratch;
        for (var i = 0; i < lastCount; i++)
        {
            var r = last[i].Renderer;
            if (ReferenceEquals(r.queue, this) && r.collectPass != pass) Take(r, pass, next, ref n, ref culled, hasCull, cull);
        }
        for (var i = 0; i < memberCount; i++)
        {
            var r = members[i];
            if (r.collectPass != pass) Take(r, pass, next, ref n, ref culled, hasCull, cull);
        }
        visible = next;
        scratch = last;
        // Drop references left from a larger earlier frame so destroyed renderers can be collected.
        if (n < lastCount)
        {
            Array.Clear(visible, n, lastCount - n);
            Array.Clear(scratch, n, lastCount - n);
        }
        visibleCount = n;
        CulledCount = culled;
        Sort(visible, scratch, n);
    }

    private static void Take(Renderer r, int pass, Entry[] into, ref int n, ref int culled, bool hasCull, RectF cull)
    {
        r.collectPass = pass;
        if (!r.TryGetWorldBounds(out var bounds)) return;
        if (hasCull && !bounds.Overlaps(cull))
        {
            culled++;
            return;
        }
        var z = r.Transform.Position.Z;
        ref var e = ref into[n++];
        e.Layer = r.ResolveLayerIndex();
        e.Order = r.SortingOrder;
        e.Z = float.IsNaN(z) ? 0f : z;
        e.Id = r.InstanceId;
        e.Renderer = r;
    }

    /// <summary>Lets the renderers of the last <see cref="Collect"/> draw themselves, in order.</summary>
    public void DrawVisible(DrawList list)
    {
        for (var i = 0; i < visibleCount; i++) visible[i].Renderer.DrawGuarded(list);
    }

    internal void Add(Renderer renderer)
    {
        if (renderer.queue is not null) return;
        if (memberCount == members.Length) Array.Resize(ref members, members.Length * 2);
        renderer.queue = this;
        renderer.queueSlot = memberCount;
        members[memberCount++] = renderer;
    }

    internal void Remove(Renderer renderer)
    {
        if (renderer.queue != this) return;
        var slot = renderer.queueSlot;
        var last = memberCount - 1;
        if (slot != last)
        {
            members[slot] = members[last];
            members[slot].queueSlot = slot;
        }
        members[last] = null!;
        memberCount = last;
        renderer.queue = null;
        renderer.queueSlot = -1;
    }

    private struct Entry
    {
        public int Layer;
        public int Order;
        public float Z;
        public int Id;
        public Renderer Renderer;
    }

    private static bool Before(in Entry a, in Entry b)
    {
        if (a.Layer != b.Layer) return a.Layer < b.Layer;
        if (a.Order != b.Order) return a.Order < b.Order;
        if (a.Z != b.Z) return a.Z > b.Z;
        return a.Id < b.Id;
    }

    private const int InsertionRun = 16;

    // Insertion-sorted runs merged bottom-up. Frames change the order little, so most merges find
    // their two runs already in order and are skipped: a steady scene sorts in about linear time.
    private static void Sort(Entry[] items, Entry[] buffer, int count)
    {
        for (var start = 0; start < count; start += InsertionRun)
            InsertionSort(items, start, Math.Min(start + InsertionRun, count));
        var source = items;
        var target = buffer;
        for (var width = InsertionRun; width < count; width *= 2)
        {
            for (var left = 0; left < count; left += 2 * width)
            {
                var mid = Math.Min(left + width, count);
                var right = Math.Min(left + 2 * width, count);
                if (mid >= right || !Before(source[mid], source[mid - 1]))
                {
                    Array.Copy(source, left, target, left, right - left);
                    continue;
                }
                Merge(source, target, left, mid, right);
            }
            (source, target) = (target, source);
        }
        if (!ReferenceEquals(source, items)) Array.Copy(source, items, count);
    }

    private static void InsertionSort(Entry[] items, int start, int end)
    {
        for (var i = start + 1; i < end; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= start && Before(item, items[j]))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static void Merge(Entry[] source, Entry[] target, int left, int mid, int right)
    {
        int i = left, j = mid, k = left;
        while (i < mid && j < right) target[k++] = Before(source[j], source[i]) ? source[j++] : source[i++];
        while (i < mid) target[k++] = source[i++];
        while (j < right) target[k++] = source[j++];
    }
}
