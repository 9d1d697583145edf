namespace Lumora.Game.Core.Library.Containers;

/// <summary>
/// A list that also keeps its elements in the array <see cref="items"/>, the form a serializer
/// stores: <see cref="OnBeforeSerialize"/> copies the list into it, <see cref="OnAfterDeserialize"/>
/// refills the list from it.
/// </summary>
[Serializable]
public class ScriptableList<T> : List<T>
{
    public T[] items = Array.Empty<T>();

    public void OnBeforeSerialize() => items = ToArray();

    public void OnAfterDeserialize()
    {
        Clear();
        if (items is not null) AddRange(items);
    }
}
