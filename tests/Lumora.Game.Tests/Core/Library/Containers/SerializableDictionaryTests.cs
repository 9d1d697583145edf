/*
 * Exercises SerializableDictionary, whose entries sit in a list that may hold repeated or null
 * keys, with KeyPositions beside it to map a key to the place of its last entry. The tests fill
 * the list through Authored, a content document or the dictionary's own calls, then check that
 * reads, edits and removals keep list and index in step. LibraryState resets the library's
 * process-wide state around each test.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Library.Containers;

namespace Lumora.Game.Tests.Core.Library.Containers;

public sealed class DictionaryAsset : DataAsset
{
    public SerializableDictionary<string, int> map = new();
}

public sealed class DictionaryHolder : Component
{
    public SerializableDictionary<string, int> map = new();
}

public class SerializableDictionaryTests : LibraryState
{
    /// <summary>
    /// Sets the list directly, because Add refuses a key that is already present and so could not
    /// build the repeated entries.
    /// </summary>
    private static SerializableDictionary<string, int> Authored(params (string? Key, int Value)[] entries)
    {
        var d = new SerializableDictionary<string, int>();
        // As the content loader does: a new list put in place of the constructor's.
        d.list = entries.Select(e => new SerializableDictionary<string, int>.SerializableKeyValuePair(e.Key!, e.Value)).ToList();
        return d;
    }

    [Fact]
    public void ForARepeatedKeyTheLastEntryWinsOnRead()
    {
        var d = Authored(("a", 1), ("a", 2));

        Assert.Equal(2, d["a"]);
        // Count is the length of the list, so two entries under one key count as 2.
        Assert.Equal(2, d.Count);
        // Each place in the list maps to the first place of its key, so the second "a", at place
        // 1, answers 0.
        Assert.Equal(new Dictionary<int, int> { [0] = 0, [1] = 0 }, d.GetKeysFirstIndexes());
        Assert.Equal(new[] { "a", "a" }, d.Keys);
        Assert.Equal(new[] { 1, 2 }, d.Values);
    }

    [Fact]
    public void AContentDocumentWithARepeatedKeyReadsTheLastEntry()
    {
        using var content = new TempContent(("Map", """
            { "type": "DictionaryAsset", "fields": { "map": { "list": [ { "Key": "a", "Value": 1 }, { "Key": "b", "Value": 5 }, { "Key": "a", "Value": 2 } ] } } }
            """));

        var map = content.Database.Load<DictionaryAsset>("Map").map;

        Assert.Equal((2, 5, 3), (map["a"], map["b"], map.Count));
        // "a" stands at places 0 and 2. The index keeps the later one, which is why the read above
        // gives 2 and not 1.
        Assert.Equal(2u, map.KeyPositions["a"]);
    }

    [Fact]
    public void AddOfAPresentKeyFailsAndTheIndexerReplacesInPlace()
    {
        var d = Authored(("a", 1), ("b", 2));
        using var log = new LogCapture();

        // A refused Add returns false and logs the exception's text as an error; nothing is thrown
        // and the old value stays.
        Assert.False(d.Add("a", 9));
        Assert.Equal(1, d["a"]);
        Assert.Contains("ArgumentException: An element with the same key already exists in the dictionary.", log.Messages(LogLevel.Error));
        Assert.False(d.Add(new KeyValuePair<string, int>("b", 9)));

        // The indexer overwrites a present key at its own place and appends an absent one, so the
        // order below stays a, b, c, d.
        d["a"] = 7;
        Assert.Equal(new[] { "a", "b" }, d.Keys);
        Assert.Equal(7, d["a"]);
        d["c"] = 3;
        Assert.True(d.Add("d", 4));
        Assert.Equal(new[] { "a", "b", "c", "d" }, d.Keys);
        Assert.Equal(4, d["d"]);
    }

    [Fact]
    public void RemovingTheFirstOfThreeKeepsTheOthersInOrder()
    {
        var d = Authored(("a", 1), ("b", 2), ("c", 3));

        Assert.True(d.Remove("a"));

        // Both later entries moved down one place. Reading them by key shows that the index moved
        // with them; stale positions would point one too far.
        Assert.Equal(new[] { "b", "c" }, d.Keys);
        Assert.Equal((2, 3), (d["b"], d["c"]));
        Assert.False(d.Remove("a"));
    }

    [Fact]
    public void RemovingARepeatedKeyRemovesEveryEntryOfIt()
    {
        var d = Authored(("a", 1), ("b", 2), ("a", 3));

        // No entry holds 12345: the key of the pair alone decides. Both "a" entries go, and "b"
        // moves from place 1 to 0.
        Assert.True(d.Remove(new KeyValuePair<string, int>("a", 12345)));

        Assert.False(d.ContainsKey("a"));
        Assert.False(d.TryGetValue("a", out _));
        Assert.Equal(new[] { "b" }, d.Keys);
        Assert.Equal(0u, d.KeyPositions["b"]);
    }

    [Fact]
    public void ContainsComparesTheKeyOnly()
    {
        var d = Authored(("a", 1));

        var presentKeyOtherValue = d.Contains(new KeyValuePair<string, int>("a", 99));
        var absentKey = d.Contains(new KeyValuePair<string, int>("z", 1));
        Assert.True(presentKeyOtherValue);
        Assert.False(absentKey);
        Assert.False(d.TryGetValue("z", out var missing));
        Assert.Equal(0, missing);
        Assert.Throws<KeyNotFoundException>(() => d["z"]);
    }

    /// <summary>
    /// Three entries need length - index to be at least 3. With 3 and 1 there is room for two, so
    /// nothing is copied and an error is logged; with 4 and 1 they just fit.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(3, 1, false)]
    [InlineData(3, 0, true)]
    [InlineData(4, 1, true)]
    public void CopyToCopiesOnlyWhenEveryEntryFits(int length, int index, bool copies)
    {
        var d = Authored(("a", 1), ("b", 2), ("c", 3));
        var array = new KeyValuePair<string, int>[length];
        using var log = new LogCapture();

        d.CopyTo(array, index);

        // An untouched slot has a null key, so a single non-null key would reveal a partial copy.
        Assert.Equal(copies, array.Any(p => p.Key is not null));
        Assert.Equal(!copies, log.Messages(LogLevel.Error).Contains("ArgumentException: arrayIndex"));
        if (copies) Assert.Equal(new[] { "a", "b", "c" }, array.Skip(index).Take(3).Select(p => p.Key));
    }

    [Fact]
    public void EntriesWithAnEmptyKeyCountButAreNotIndexed()
    {
        var d = Authored((null, 1), ("a", 2), (null, 3));

        // Null keys hold their places in the list, which leaves "a" at place 1, but they get no
        // entry in KeyPositions.
        Assert.Equal(3, d.Count);
        Assert.Single(d.KeyPositions);
        Assert.Equal(1u, d.KeyPositions["a"]);
        Assert.Equal(3, Enumerable.Count(d));
        Assert.Equal(new Dictionary<int, int> { [0] = 0, [1] = 1, [2] = 0 }, d.GetKeysFirstIndexes());
    }

    [Fact]
    public void ClearEmptiesEntriesAndIndex()
    {
        var d = Authored(("a", 1));

        d.Clear();

        Assert.Empty(d);
        Assert.False(d.ContainsKey("a"));
        // Succeeds only if Clear emptied the index too, since a key still indexed would be
        // refused.
        Assert.True(d.Add("a", 2));
    }

    [Fact]
    public void EditingTheListInPlaceIsSeenAfterTheReadHook()
    {
        var d = Authored(("a", 1));
        d.list.Add(new SerializableDictionary<string, int>.SerializableKeyValuePair("b", 2));

        // The line above changed the list without going through the dictionary. The hook rebuilds
        // the index from the list, after which "b" can be found.
        d.OnAfterDeserialize();

        Assert.Equal(2, d["b"]);
    }

    [Fact]
    public void ATemplateCopyHasItsOwnWorkingDictionary()
    {
        var template = new SceneObject("Holder");
        var authored = template.AddComponent<DictionaryHolder>();
        authored.map["a"] = 1;
        using var host = new HeadlessHost();

        var copy = host.Scene.Instantiate(template).GetComponent<DictionaryHolder>()!;
        // Changes one shared key and adds a new one. If copy and template shared a list or an
        // index, the authored map would show 5 or contain "b".
        copy.map["a"] = 5;
        copy.map["b"] = 6;

        Assert.Equal((5, 6), (copy.map["a"], copy.map["b"]));
        Assert.Equal(1, authored.map["a"]);
        Assert.False(authored.map.ContainsKey("b"));
    }
}
