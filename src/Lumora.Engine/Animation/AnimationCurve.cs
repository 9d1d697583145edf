namespace Lumora.Engine.Animation;

/// <summary>
/// A value over time made of <see cref="Keyframe"/>s joined by cubic Hermite segments. Before the
/// first key the curve follows <see cref="preWrapMode"/>, after the last <see cref="postWrapMode"/>.
/// An empty curve reads 0; a curve of one key reads that key's value everywhere.
/// <para>Keys are kept in time order. Edit them with <see cref="AddKey(Keyframe)"/> and
/// <see cref="RemoveKey"/>; after changing the <see cref="keys"/> list directly call
/// <see cref="SortKeys"/> (a list whose length changed is sorted again on its own).</para>
/// Evaluation allocates nothing.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public List<Keyframe> keys = new();
    public CurveWrapMode preWrapMode = CurveWrapMode.Clamp;
    public CurveWrapMode postWrapMode = CurveWrapMode.Clamp;

    [NonSerialized]
    private List<Keyframe>? checkedList;

    [NonSerialized]
    private int checkedCount = -1;

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = new List<Keyframe>(keys);
        SortKeys();
    }

    public int Length => keys.Count;

    /// <summary>The time of the first key (0 for an empty curve).</summary>
    public float StartTime => keys.Count == 0 ? 0 : Sorted()[0].time;

    /// <summary>The time of the last key (0 for an empty curve).</summary>
    public float EndTime => keys.Count == 0 ? 0 : Sorted()[keys.Count - 1].time;

    public Keyframe this[int index] => Sorted()[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1), clamped outside.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>A curve that holds <paramref name="value"/> from <paramref name="t0"/> to <paramref name="t1"/>.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) => new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>An S-shaped curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Inserts a key in time order (a key already at that time is replaced) and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        var list = Sorted();
        var index = FindSegment(list, key.time);
        if (index >= 0 && list[index].time == key.time)
        {
            list[index] = key;
            return index;
        }
        list.Insert(index + 1, key);
        checkedCount = list.Count;
        return index + 1;
    }

    /// <summary>Inserts a key with flat tangents.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        Sorted().RemoveAt(index);
        checkedCount = keys.Count;
    }

    /// <summary>Puts the keys in time order again (stable for keys at the same time).</summary>
    public void SortKeys()
    {
        var list = keys;
        for (var i = 1; i < list.Count; i++)
        {
            var k = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].time > k.time)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = k;
        }
        checkedList = list;
        checkedCount = list.Count;
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var list = Sorted();
        var n = list.Count;
        if (n == 0) return 0;
        if (n == 1 || float.IsNaN(time)) return list[0].value;
        var start = list[0].time;
        var end = list[n - 1].time;
        if (time < start) time = Wrap(time, start, end, preWrapMode);
        else if (time > end) time = Wrap(time, start, end, postWrapMode);

        var i = FindSegment(list, time);
        if (i < 0) return list[0].value;
        if (i >= n - 1) return list[n - 1].value;
        return Hermite(list[i], list[i + 1], time);
    }

    private static float Wrap(float time, float start, float end, CurveWrapMode mode)
    {
        var span = end - start;
        if (span <= 0 || float.IsInfinity(time)) return time < start ? start : end;
        switch (mode)
        {
            case CurveWrapMode.Loop:
            {
                var t = (time - start) % span;
                if (t < 0) t += span;
                return start + t;
            }
            case CurveWrapMode.PingPong:
            {
                var t = (time - start) % (2 * span);
                if (t < 0) t += 2 * span;
                return start + (t <= span ? t : 2 * span - t);
            }
            default:
                return time < start ? start : end;
        }
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        var dt = b.time - a.time;
        if (dt <= 0) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        var s = (time - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>The index of the last key at or before <paramref name="time"/>, or −1 when all keys are later.</summary>
    private static int FindSegment(List<Keyframe> list, float time)
    {
        int lo = 0, hi = list.Count - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (list[mid].time <= time)
            {
                found = mid;
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        return found;
    }

    // Content may hand us keys out of order; they are sorted once, not on every evaluation.
    private List<Keyframe> Sorted()
    {
        if (!ReferenceEquals(checkedList, keys) || checkedCount != keys.Count) SortKeys();
        return keys;
    }
}
