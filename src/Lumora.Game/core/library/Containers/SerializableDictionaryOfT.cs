using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Core.Library.Containers;

/// <summary>
/// A map authored as an ordered list of key-value entries (<see cref="list"/>), with a lookup
/// index from key to position. Content may author a key twice: for a repeated key the last entry
/// wins on read, and <see cref="Count"/>, enumeration, <see cref="Keys"/> and <see cref="Values"/>
/// still show every entry. Entries whose key is empty are kept but not indexed.
/// <para>
/// The index is rebuilt whenever <see cref="list"/> is replaced (by the content loader or a
/// template copy) and after every removal. Code that edits <see cref="list"/> in place calls
/// <see cref="OnAfterDeserialize"/> afterwards. <see cref="Add(TKey, TValue)"/> of a present key
/// logs an error, changes nothing and answers false. Main thread only.
/// </para>
/// </summary>
[Serializable]
public class SerializableDictionary<TKey, TValue> : SerializableDictionary, IDictionary<TKey, TValue> where TKey : notnull
{
    /// <summary>The authored entries, in order.</summary>
    public List<SerializableKeyValuePair> list;

    [NonSerialized]
    private readonly Dictionary<TKey, uint> keyPositions = new();

    // The list the index was built from: when the loader or a copy puts another list in place,
    // the index is stale.
    [NonSerialized]
    private List<SerializableKeyValuePair>? indexedList;

    public SerializableDictionary()
    {
        list = new List<SerializableKeyValuePair>();
        RebuildIndex();
    }

    /// <summary>The index from key to entry position.</summary>
    public IReadOnlyDictionary<TKey, uint> KeyPositions
    {
        get
        {
            EnsureIndex();
            return keyPositions;
        }
    }

    /// <summary>Every entry, repeated and empty keys included.</summary>
    public int Count => Entries.Count;

    public bool IsReadOnly => false;

    /// <summary>A new array of the keys of all entries, in list order.</summary>
    public ICollection<TKey> Keys
    {
        get
        {
            var entries = Entries;
            var keys = new TKey[entries.Count];
            for (var i = 0; i < keys.Length; i++) keys[i] = entries[i].Key;
            return keys;
        }
    }

    /// <summary>A new array of the values of all entries, in list order.</summary>
    public ICollection<TValue> Values
    {
        get
        {
            var entries = Entries;
            var values = new TValue[entries.Count];
            for (var i = 0; i < values.Length; i++) values[i] = entries[i].Value;
            return values;
        }
    }

    private List<SerializableKeyValuePair> Entries
    {
        get
        {
            EnsureIndex();
            return list;
        }
    }

    /// <summary>The value of the indexed entry; writing replaces it in place or appends a new entry.</summary>
    /// <exception cref="KeyNotFoundException">Reading a key that is not present.</exception>
    public TValue this[TKey key]
    {
        get
        {
            if (TryGetPosition(key, out var position)) return list[position].Value;
            throw new KeyNotFoundException($"The key '{key}' is not in the dictionary.");
        }
        set
        {
            if (TryGetPosition(key, out var position)) list[position].SetValue(value);
            else Append(key, value);
        }
    }

    /// <summary>Appends a new entry; a present key is logged, nothing changes and the answer is false.</summary>
    public bool Add(TKey key, TValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (TryGetPosition(key, out _))
        {
            Log.Error("ArgumentException: An element with the same key already exists in the dictionary.");
            return false;
        }
        Append(key, value);
        return true;
    }

    public bool Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    void IDictionary<TKey, TValue>.Add(TKey key, TValue value) => Add(key, value);

    void ICollection<KeyValuePair<TKey, TValue>>.Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public bool ContainsKey(TKey key) => TryGetPosition(key, out _);

    /// <summary>Whether the pair's key is present; the value is not compared.</summary>
    public bool Contains(KeyValuePair<TKey, TValue> item) => ContainsKey(item.Key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (TryGetPosition(key, out var position))
        {
            value = list[position].Value;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>Removes every entry with this key (the others keep their order); false when there is none.</summary>
    public bool Remove(TKey key)
    {
        if (!TryGetPosition(key, out _)) return false;
        var comparer = EqualityComparer<TKey>.Default;
        for (var i = list.Count - 1; i >= 0; i--)
            if (list[i].Key is { } k && comparer.Equals(k, key)) list.RemoveAt(i);
        RebuildIndex();
        return true;
    }

    /// <summary>Removes by the pair's key alone.</summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => Remove(item.Key);

    public void Clear()
    {
        EnsureIndex();
        list.Clear();
        keyPositions.Clear();
    }

    /// <summary>
    /// Copies every entry from <paramref name="arrayIndex"/> on; when the array has too few places
    /// an error is logged and nothing is copied.
    /// </summary>
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        var entries = Entries;
        if (arrayIndex < 0 || array.Length - arrayIndex < entries.Count)
        {
            Log.Error("ArgumentException: arrayIndex");
            return;
        }
        for (var i = 0; i < entries.Count; i++) array[arrayIndex + i] = new KeyValuePair<TKey, TValue>(entries[i].Key, entries[i].Value);
    }

    /// <summary>Nothing to prepare: <see cref="list"/> is the stored form.</summary>
    public void OnBeforeSerialize()
    {
    }

    /// <summary>Rebuilds the index from <see cref="list"/>.</summary>
    public void OnAfterDeserialize() => RebuildIndex();

    public override Dictionary<int, int> GetKeysFirstIndexes()
    {
        var entries = Entries;
        var first = new Dictionary<TKey, int>();
        var firstEmpty = -1;
        var result = new Dictionary<int, int>(entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Key is not { } key)
            {
                if (firstEmpty < 0) firstEmpty = i;
                result[i] = firstEmpty;
                continue;
            }
            if (!first.TryGetValue(key, out var position)) first[key] = position = i;
            result[i] = position;
        }
        return result;
    }

    /// <summary>The entries as key-value pairs, in list order; allocates nothing.</summary>
    public Enumerator GetEnumerator() => new(Entries);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private bool TryGetPosition(TKey key, out int position)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureIndex();
        if (keyPositions.TryGetValue(key, out var p))
        {
            position = (int)p;
            return true;
        }
        position = -1;
        return false;
    }

    private void Append(TKey key, TValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureIndex();
        list.Add(new SerializableKeyValuePair(key, value));
        keyPositions[key] = (uint)(list.Count - 1);
    }

    private void EnsureIndex()
    {
        if (!ReferenceEquals(indexedList, list) || list is null) RebuildIndex();
    }

    private void RebuildIndex()
    {
        // Content may write "list": null, or a null entry; neither can be looked up.
        list ??= new List<SerializableKeyValuePair>();
        var dropped = list.RemoveAll(static e => e is null);
        if (dropped > 0) Log.Warning($"[SerializableDictionary] {dropped} empty entries dropped from a dictionary of {typeof(TKey).Name} to {typeof(TValue).Name}");
        keyPositions.Clear();
        for (var i = 0; i < list.Count; i++)
            if (list[i].Key is { } key) keyPositions[key] = (uint)i;
        indexedList = list;
    }

    /// <summary>One authored entry.</summary>
    [Serializable]
    public sealed class SerializableKeyValuePair
    {
        public TKey Key;

        public TValue Value;

        public SerializableKeyValuePair(TKey key, TValue value)
        {
            Key = key;
            Value = value;
        }

        // For the content loader, which fills the fields after construction.
        private SerializableKeyValuePair()
        {
            Key = default!;
            Value = default!;
        }

        public void SetValue(TValue value) => Value = value;
    }

    /// <summary>Walks the entries in list order.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private readonly List<SerializableKeyValuePair> entries;
        private int index;

        internal Enumerator(List<SerializableKeyValuePair> entries)
        {
            this.entries = entries;
            index = -1;
        }

        public readonly KeyValuePair<TKey, TValue> Current => new(entries[index].Key, entries[index].Value);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < entries.Count;

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }
}
