namespace Lumora.Game.Tutorials;

/// <summary>A list that can sit inside a list record (a step's parameters).</summary>
[Serializable]
public sealed class ListHolder<T>
{
    public List<T> list = new();
}
