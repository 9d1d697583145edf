using Lumora.Engine.Content;

namespace Lumora.Game.Devtools.Panel;

/// <summary>An asset holding one list of panel parts, in the order they are registered.</summary>
public abstract class DevMenuCollection<T> : DataAsset
{
    public List<T> items = new();

    public IReadOnlyList<T> Items => items;
}
