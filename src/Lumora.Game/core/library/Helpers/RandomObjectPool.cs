using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Core.Library.Helpers;

/// <summary>
/// A weighted random pick among items. Chances are relative weights (they need not add up to 1 or
/// 100). <see cref="AddItem(T, float)"/> keeps <see cref="Rotation"/> ordered by chance, highest
/// first, with items of equal chance in the order they were added. Picks use <see cref="Random"/>
/// when set, else <see cref="LibraryRandom.Source"/>; picking allocates nothing.
/// </summary>
public class RandomObjectPool<T> where T : notnull
{
    private readonly List<(T Item, float Chance)> rotation = new();

    public RandomObjectPool()
    {
    }

    /// <summary>Each pair goes through <see cref="AddItem(T, float)"/>.</summary>
    public RandomObjectPool(IReadOnlyDictionary<T, float> chances)
    {
        AddRange(chances);
    }

    /// <summary>Takes the pairs as they are: no check of the chances and no sorting.</summary>
    public RandomObjectPool(IEnumerable<(T Item, float Chance)> pairs)
    {
        rotation.AddRange(pairs);
    }

    /// <summary>The entries in pick order.</summary>
    public IReadOnlyList<(T Item, float Chance)> Rotation => rotation;

    /// <summary>The random source of this pool; null uses <see cref="LibraryRandom.Source"/>.</summary>
    public Random? Random { get; set; }

    public int Count => rotation.Count;

    /// <summary>
    /// Adds an item and re-sorts by chance. A chance that is not a positive finite number is refused
    /// with a log line and nothing is added.
    /// </summary>
    public void AddItem(T item, float chance)
    {
        if (!(chance > 0f) || float.IsPositiveInfinity(chance))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "<b>Element {0} with chance {1} ignored.</b>\n{2}: chance must be > 0.", item, chance, GetType().Name));
            return;
        }
        rotation.Add((item, chance));
        SortByChance();
    }

    public void AddItem((T Item, float Chance) pair) => AddItem(pair.Item, pair.Chance);

    public void AddRange(IEnumerable<(T Item, float Chance)> pairs)
    {
        foreach (var pair in pairs) AddItem(pair.Item, pair.Chance);
    }

    public void AddRange(IReadOnlyDictionary<T, float> chances)
    {
        foreach (var pair in chances) AddItem(pair.Key, pair.Value);
    }

    public void Clear() => rotation.Clear();

    /// <summary>Picks an item and leaves it in the pool; false and the empty value when nothing can be picked.</summary>
    public bool TryTake([MaybeNullWhen(false)] out T element)
    {
        var index = PickIndex();
        if (index < 0)
        {
            element = default;
            return false;
        }
        element = rotation[index].Item;
        return true;
    }

    /// <summary>Picks an item and removes its entry.</summary>
    public bool TryPop([MaybeNullWhen(false)] out T element)
    {
        var index = PickIndex();
        if (index < 0)
        {
            element = default;
            return false;
        }
        element = rotation[index].Item;
        rotation.RemoveAt(index);
        return true;
    }

    /// <summary>
    /// For each item its chance, its share of the sum of chances (0 to 1) and how many of
    /// <paramref name="iterations"/> calls of <see cref="TryTake"/> returned it. An item listed twice
    /// is reported once, with its chances added up.
    /// </summary>
    public Dictionary<T, Dispersion> GetTestDispersion(int iterations)
    {
        var total = TotalChance();
        var result = new Dictionary<T, Dispersion>();
        foreach (var (item, chance) in rotation)
        {
            result.TryGetValue(item, out var d);
            d.chance += chance;
            d.percent = total > 0f ? d.chance / total : 0f;
            result[item] = d;
        }
        for (var i = 0; i < iterations; i++)
        {
            if (!TryTake(out var item)) continue;
            var d = result[item];
            d.count++;
            result[item] = d;
        }
        return result;
    }

    /// <summary>A text report of <see cref="GetTestDispersion"/>: a total line, then one line per item.</summary>
    public virtual string Test(int iterations)
    {
        var dispersion = GetTestDispersion(iterations);
        var text = new StringBuilder();
        var culture = CultureInfo.InvariantCulture;
        text.AppendFormat(culture, "Test:\t{0}\t100%\t{1:###,###,###,###,###,###}", TotalChance(), iterations).Append('\n');
        foreach (var (item, d) in dispersion)
            text.AppendFormat(culture, "{0}\t{1}\t{2:F2}\t{3:###,###,###,###,###,###}", item, d.chance, d.percent * 100f, d.count).Append('\n');
        return text.ToString();
    }

    private float TotalChance()
    {
        var total = 0f;
        foreach (var entry in rotation) total += entry.Chance;
        return total;
    }

    private int PickIndex()
    {
        if (rotation.Count == 0) return -1;
        // Entries that came in unchecked through the pairs constructor with no positive chance
        // can never be picked.
        var total = 0f;
        foreach (var entry in rotation)
            if (entry.Chance > 0f) total += entry.Chance;
        if (!(total > 0f)) return -1;
        var r = (float)(LibraryRandom.NextInclusive(Random ?? LibraryRandom.Source) * total);
        var sum = 0f;
        for (var i = 0; i < rotation.Count; i++)
        {
            var chance = rotation[i].Chance;
            if (!(chance > 0f)) continue;
            sum += chance;
            if (r <= sum) return i;
        }
        return -1;
    }

    // An insertion sort: stable, so equal chances keep the order they were added in, and it costs
    // one pass over a list that was sorted before the last append.
    private void SortByChance()
    {
        for (var i = 1; i < rotation.Count; i++)
        {
            var current = rotation[i];
            var j = i - 1;
            while (j >= 0 && ChanceComparer.Instance.Compare(rotation[j], current) > 0)
            {
                rotation[j + 1] = rotation[j];
                j--;
            }
            rotation[j + 1] = current;
        }
    }

    /// <summary>The result record of the self-test.</summary>
    public struct Dispersion
    {
        public float chance;

        /// <summary>The chance's share of the total, 0 to 1.</summary>
        public float percent;

        public int count;
    }

    /// <summary>Orders entries by chance, highest first; equal chances compare as equal.</summary>
    public sealed class ChanceComparer : IComparer<(T Item, float Chance)>
    {
        public static readonly ChanceComparer Instance = new();

        public int Compare((T Item, float Chance) x, (T Item, float Chance) y) => y.Chance.CompareTo(x.Chance);
    }
}
