namespace Lumora.Game.Core.Library.Containers;

/// <summary>A plain authored pair.</summary>
[Serializable]
public class SerializablePair<TKey, TValue>
{
    public TKey key;

    public TValue value;

    public SerializablePair(TKey key, TValue value)
    {
        this.key = key;
        this.value = value;
    }

    // For the content loader, which fills the fields after construction.
    private SerializablePair()
    {
        key = default!;
        value = default!;
    }
}
