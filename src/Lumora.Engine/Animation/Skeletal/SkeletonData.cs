/*
 * Turns a skeleton definition into index-based arrays that a player can walk in one pass. Of
 * builds the data on the first request for a definition and hands the same instance out
 * afterwards; the constructor filters the parts, resolves and orders parents, fills the arrays,
 * sorts for drawing and only then prepares the clips, because Prepare looks parts up by their
 * final index. Player code then uses the Find methods and ClipFor, which prepares clips the
 * definition does not list. Part values are copied at build time, so later edits to a definition's
 * parts do not reach data already built.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Animation.Skeletal;

/// <summary>
/// A <see cref="SkeletonDefinition"/> prepared for playing, once per definition and shared by every
/// player of it: parts in an order where each parent comes before its children, the draw order,
/// and clips whose timelines point at part indices with their keys and events sorted by time.
/// Broken content (an unknown parent, a cycle, a timeline of an unknown part) is logged once here
/// and read in the safest way: a root part, a timeline left out.
/// </summary>
internal sealed class SkeletonData
{
    /// <summary>
    /// Keys are compared by reference and held weakly, so an entry does not keep its definition
    /// alive even though the data points back to it.
    /// </summary>
    private static readonly ConditionalWeakTable<SkeletonDefinition, SkeletonData> cache = new();
    private readonly Dictionary<string, int> partByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ClipData> clipByName = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled lazily after construction, so it is touched only under its own lock; the name
    /// dictionaries are written only in the constructor and read without one.
    /// </summary>
    private readonly Dictionary<SkeletalClip, ClipData> clipByReference = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, SkeletonSkin> skinByName = new(StringComparer.Ordinal);

    private SkeletonData(SkeletonDefinition definition)
    {
        Definition = definition;
        var parts = new List<SkeletonPart>();
        foreach (var p in definition.parts ?? new List<SkeletonPart>())
        {
            if (p is null) continue;
            if (partByName.ContainsKey(p.name ?? ""))
            {
                Log.Warning($"[Skeleton] '{definition.name}' lists part '{p.name}' twice; the first one is used.");
                continue;
            }
            // The −1 only marks the name as taken for the duplicate check above; the real index
            // replaces it once the order is known.
            partByName[p.name ?? ""] = -1;
            parts.Add(p);
        }

        // Parents first: a part is placed after the part it hangs from.
        var order = new List<int>(parts.Count);
        // 0 is not visited, 1 is in progress further up the call chain, 2 is placed in the order.
        var state = new int[parts.Count];
        var indexInList = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < parts.Count; i++) indexInList[parts[i].name ?? ""] = i;
        var parentInList = new int[parts.Count];
        for (var i = 0; i < parts.Count; i++)
        {
            var parentName = parts[i].parent ?? "";
            parentInList[i] = -1;
            if (parentName.Length == 0) continue;
            // A part naming itself fails the pi != i test, so it is reported as having an unknown
            // parent and becomes a root.
            if (indexInList.TryGetValue(parentName, out var pi) && pi != i) parentInList[i] = pi;
            else Log.Warning($"[Skeleton] '{definition.name}': part '{parts[i].name}' has unknown parent '{parentName}'; it hangs from the skeleton's object.");
        }
        for (var i = 0; i < parts.Count; i++) Visit(i);

        void Visit(int i)
        {
            if (state[i] != 0) return;
            state[i] = 1;
            var parent = parentInList[i];
            if (parent >= 0)
            {
                // Meeting a parent still in progress means the chain has looped. With A under B
                // and B under A, Visit(A) calls Visit(B), which finds A in progress and loses its
                // parent; B is placed first as a root and A stays its child.
                if (state[parent] == 1)
                {
                    Log.Warning($"[Skeleton] '{definition.name}': part '{parts[i].name}' is its own ancestor; it hangs from the skeleton's object.");
                    parentInList[i] = -1;
                }
                else Visit(parent);
            }
            state[i] = 2;
            order.Add(i);
        }

        var count = parts.Count;
        PartCount = count;
        PartNames = new string[count];
        Parent = new int[count];
        SetupOffset = new Vector2[count];
        SetupRotation = new float[count];
        SetupScale = new Vector2[count];
        DefaultSprite = new string[count];
        var newIndex = new int[count];
        // order maps new index to list position and newIndex is its inverse. For a list of hand
        // (under arm) then arm, order is [1, 0], so arm gets index 0, hand gets index 1, and
        // Parent[1] is 0.
        for (var k = 0; k < count; k++) newIndex[order[k]] = k;
        for (var k = 0; k < count; k++)
        {
            var p = parts[order[k]];
            PartNames[k] = p.name ?? "";
            partByName[PartNames[k]] = k;
            Parent[k] = parentInList[order[k]] >= 0 ? newIndex[parentInList[order[k]]] : -1;
            SetupOffset[k] = p.offset;
            SetupRotation[k] = p.rotation;
            SetupScale[k] = p.scale;
            DefaultSprite[k] = p.sprite ?? "";
        }
        var byDraw = new int[count];
        for (var k = 0; k < count; k++) byDraw[k] = newIndex[k];
        // Stable by list order: sort on (drawOrder, list position).
        Array.Sort(byDraw, (a, b) =>
        {
            var pa = parts[order[a]];
            var pb = parts[order[b]];
            // Array.Sort is not stable, so equal draw orders are settled by list position, which
            // order[a] gives back from the new index.
            return pa.drawOrder != pb.drawOrder ? pa.drawOrder.CompareTo(pb.drawOrder) : order[a].CompareTo(order[b]);
        });
        DrawOrder = byDraw;

        foreach (var s in definition.skins ?? new List<SkeletonSkin>())
            if (s is not null) skinByName.TryAdd(s.name ?? "", s);
        // Must run after partByName holds final indices, since Prepare stores them in the
        // timelines.
        foreach (var c in definition.clips ?? new List<SkeletalClip>())
        {
            if (c is null) continue;
            var data = Prepare(c);
            if (!clipByName.TryAdd(c.name ?? "", data))
                Log.Warning($"[Skeleton] '{definition.name}' lists clip '{c.name}' twice; the first one is used.");
        }
    }

    public SkeletonDefinition Definition { get; }

    public int PartCount { get; }

    public string[] PartNames { get; }

    /// <summary>The parent's index, always lower than the part's own; −1 for a root part.</summary>
    public int[] Parent { get; }

    public Vector2[] SetupOffset { get; }

    public float[] SetupRotation { get; }

    public Vector2[] SetupScale { get; }

    public string[] DefaultSprite { get; }

    /// <summary>Part indices, back to front.</summary>
    public int[] DrawOrder { get; }

    /// <summary>
    /// The build runs inside the table's callback, so its content warnings appear when a definition
    /// is first used, not when it is loaded.
    /// </summary>
    public static SkeletonData Of(SkeletonDefinition definition) => cache.GetValue(definition, static d => new SkeletonData(d));

    /// <summary>
    /// A null name is looked up as the empty string, matching how unnamed parts are stored.
    /// </summary>
    public int FindPart(string name) => partByName.TryGetValue(name ?? "", out var i) ? i : -1;

    public ClipData? FindClip(string name) => clipByName.TryGetValue(name ?? "", out var c) ? c : null;

    public SkeletonSkin? FindSkin(string name) => skinByName.TryGetValue(name ?? "", out var s) ? s : null;

    /// <summary>The prepared form of a clip reference (also one not listed in the skeleton, prepared on first use).</summary>
    public ClipData ClipFor(SkeletalClip clip)
    {
        // The name alone is not enough: a different clip object may share a listed clip's name,
        // and it must get its own prepared form from the dictionary below.
        if (clip.name is { } n && clipByName.TryGetValue(n, out var named) && ReferenceEquals(named.Clip, clip)) return named;
        lock (clipByReference)
        {
            // Preparing inside the lock means concurrent callers asking for the same clip share
            // one result.
            if (!clipByReference.TryGetValue(clip, out var data)) clipByReference[clip] = data = Prepare(clip);
            return data;
        }
    }

    private ClipData Prepare(SkeletalClip clip)
    {
        var timelines = new List<ClipData.Timeline>();
        foreach (var t in clip.timelines ?? new List<PartTimeline>())
        {
            if (t is null) continue;
            var part = FindPart(t.part);
            if (part < 0)
            {
                Log.Warning($"[Skeleton] '{Definition.name}': clip '{clip.name}' animates unknown part '{t.part}'; that timeline is left out.");
                continue;
            }
            var keys = new List<PartKey>();
            foreach (var k in t.keys ?? new List<PartKey>())
                if (k is not null) keys.Add(k);
            // Leaving out empty timelines guarantees that each prepared timeline has at least one
            // key.
            if (keys.Count == 0) continue;
            var sorted = keys.ToArray();
            // Insertion sort keeps keys at the same time in their authored order.
            for (var i = 1; i < sorted.Length; i++)
            {
                var k = sorted[i];
                var j = i - 1;
                // The strict comparison stops at an equal time, which is what preserves ties:
                // times 0.5, 0.2, 0.2 become 0.2, 0.2, 0.5 with the two equal keys in their listed
                // order.
                while (j >= 0 && sorted[j].time > k.time)
                {
                    sorted[j + 1] = sorted[j];
                    j--;
                }
                sorted[j + 1] = k;
            }
            timelines.Add(new ClipData.Timeline(part, sorted));
        }
        var events = new List<SkeletalEventKey>();
        foreach (var e in clip.events ?? new List<SkeletalEventKey>())
            if (e is not null) events.Add(e);
        // Sorting a copy leaves the shared clip's own list untouched; events at the same time keep
        // their listed order here too.
        var eventArray = events.ToArray();
        for (var i = 1; i < eventArray.Length; i++)
        {
            var e = eventArray[i];
            var j = i - 1;
            while (j >= 0 && eventArray[j].time > e.time)
            {
                eventArray[j + 1] = eventArray[j];
                j--;
            }
            eventArray[j + 1] = e;
        }
        // NaN, infinite and negative lengths all become 0, so code using the prepared duration
        // must cope with a zero-length clip.
        var duration = float.IsFinite(clip.duration) ? Math.Max(0, clip.duration) : 0;
        return new ClipData(clip, duration, timelines.ToArray(), eventArray);
    }
}

/// <summary>A clip prepared for one skeleton.</summary>
internal sealed class ClipData(SkeletalClip clip, float duration, ClipData.Timeline[] timelines, SkeletalEventKey[] events)
{
    public SkeletalClip Clip { get; } = clip;

    /// <summary>
    /// Finite and never negative, so it can differ from the raw duration on Clip.
    /// </summary>
    public float Duration { get; } = duration;

    public Timeline[] Timelines { get; } = timelines;

    public SkeletalEventKey[] Events { get; } = events;

    /// <summary>
    /// Part indexes the arrays of the SkeletonData that prepared the clip and means nothing for
    /// another skeleton; Keys is in ascending time.
    /// </summary>
    public readonly record struct Timeline(int Part, PartKey[] Keys);
}
