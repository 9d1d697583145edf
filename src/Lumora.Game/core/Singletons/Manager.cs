using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.Singletons;

/// <summary>
/// A named registry of the scene's objects (characters, items, hidden objects …), itself a
/// <see cref="Singleton{T}"/>. Every object added is also kept in the list of its own class. When
/// the scene unloads the registry is emptied and forgotten: the next <c>Instance</c> is a new,
/// empty one. Main thread only.
/// </summary>
public abstract class Manager<TSelf, TItem> : Singleton<TSelf>
    where TSelf : Manager<TSelf, TItem>, new()
    where TItem : class
{
    /// <summary>Objects by name.</summary>
    protected readonly Dictionary<string, TItem> objects = new(StringComparer.Ordinal);

    /// <summary>Every object added, by its own class, in the order added, each once.</summary>
    protected readonly Dictionary<Type, List<TItem>> objects2 = new();

    private SceneManager? watched;

    /// <summary>
    /// Puts <paramref name="obj"/> under <paramref name="name"/> when the name is free or holds an
    /// absent (null or destroyed) object; another object under the name stays. In every case
    /// <paramref name="obj"/> joins the list of its class.
    /// </summary>
    public void Add(string name, TItem obj)
    {
        if (obj is null) return;
        if (name is not null && (!objects.TryGetValue(name, out var existing) || IsAbsent(existing))) objects[name] = obj;
        if (!objects2.TryGetValue(obj.GetType(), out var list)) objects2[obj.GetType()] = list = new List<TItem>();
        if (!list.Contains(obj)) list.Add(obj);
    }

    /// <summary>Removes the name's entry; the class lists keep the object.</summary>
    public void Remove(string name)
    {
        if (name is not null) objects.Remove(name);
    }

    public TItem? Get(string name) => !string.IsNullOrEmpty(name) && objects.TryGetValue(name, out var obj) ? obj : null;

    /// <summary>The object under <paramref name="name"/> when it is a <typeparamref name="T"/>; otherwise the first object added of exactly that class.</summary>
    public T? Get<T>(string name) where T : class
    {
        if (Get(name) is T named) return named;
        return objects2.TryGetValue(typeof(T), out var list) && list.Count > 0 ? list[0] as T : null;
    }

    /// <summary>A new list of the named objects.</summary>
    public List<TItem> All() => new(objects.Values);

    /// <summary>Empties the names; the class lists stay.</summary>
    public void Clear() => objects.Clear();

    /// <summary>Puts the registry's own state back; empty in the base.</summary>
    public virtual void Reset()
    {
    }

    protected override void Init()
    {
        watched = Application.Current?.Scenes;
        if (watched is not null) watched.SceneUnloaded += OnSceneUnloaded;
        base.Init();
    }

    private void OnSceneUnloaded(Scene scene)
    {
        objects.Clear();
        objects2.Clear();
        ForgetInstance((TSelf)this);
        if (watched is not null) watched.SceneUnloaded -= OnSceneUnloaded;
        watched = null;
    }

    private static bool IsAbsent(TItem? item) => item is null || (item is EngineObject o && !o.IsAlive());
}
