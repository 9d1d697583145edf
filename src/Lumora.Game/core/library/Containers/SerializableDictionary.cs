namespace Lumora.Game.Core.Library.Containers;

/// <summary>The non-generic base of <see cref="SerializableDictionary{TKey, TValue}"/>, for editor code that does not know the key and value types.</summary>
[Serializable]
public abstract class SerializableDictionary
{
    /// <summary>An editor display preference (one line per entry); no effect at run time.</summary>
    public bool IsSingleLineView;

    protected SerializableDictionary()
    {
        IsSingleLineView = true;
    }

    /// <summary>
    /// Maps every entry position to the position of the first entry with the same key (its own
    /// position when it is the first): a way to find keys authored twice.
    /// </summary>
    public abstract Dictionary<int, int> GetKeysFirstIndexes();
}
