using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Pooling;

/// <summary>
/// A reusable pool of scene objects (see <see cref="IPoolManager"/>). Each template gets a pool id
/// (0, 1, ... in order of first use) and a holder object "Container " + id under the manager, where
/// its free copies wait inactive. Free copies are handed out in the order they came back; each time
/// a copy is handed out, its <see cref="IResettable"/> components (found in it and its children when
/// it was made) are reset. Copies are never destroyed by the pool; one destroyed by someone else is
/// skipped. Main thread only.
/// </summary>
public sealed class PoolManager : Component, IPoolManager
{
    /// <summary>The pool id of every template and of every copy made from it.</summary>
    [NonSerialized]
    public Dictionary<SceneObject, int> identifiers = new();

    [NonSerialized]
    public Dictionary<int, Collection> clones = new();

    /// <summary>Pools whose free list ran empty, each recorded once.</summary>
    [NonSerialized]
    public Queue<Collection> endedCollections = new();

    [NonSerialized]
    public int idCounter = -1;

    public T? GetFromPool<T>(T prototype, SceneObject? parent) where T : Component => GetFromPool(prototype, Vector3.Zero, 0f, parent);

    public T? GetFromPool<T>(T prototype, Vector3 position, float rotation, SceneObject? parent) where T : Component
    {
        if (!prototype.IsAlive())
        {
            Log.Warning($"[Pool] A {typeof(T).Name} was asked for from a missing template.");
            return null;
        }
        var (collection, container) = Take(prototype.SceneObject);
        var component = container.Get<T>();
        if (component is null)
        {
            // Counted as handed out, a copy nobody holds would never come back.
            Log.Warning($"[Pool] A copy of '{prototype.SceneObject.Name}' has no {typeof(T).Name}; it stays in the pool.");
            collection.ActiveList.Remove(container);
            Free(collection, container);
            return null;
        }
        var copy = container.gameObject;
        copy.SetParent(parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        copy.Transform.LocalScale = Vector3.One;
        copy.SetActive(true);
        return component;
    }

    public SceneObject? GetFromPool(SceneObject prototype, SceneObject? parent)
    {
        if (!Usable(prototype)) return null;
        var copy = Take(prototype).Container.gameObject;
        copy.SetParent(parent);
        copy.SetActive(true);
        return copy;
    }

    public SceneObject? GetFromPool(SceneObject prototype, Vector3 position, float rotation, SceneObject? parent)
    {
        if (!Usable(prototype)) return null;
        var copy = Take(prototype).Container.gameObject;
        copy.SetParent(parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        copy.SetActive(true);
        return copy;
    }

    public void ReturnToPool<T>(T clone) where T : Component
    {
        if (clone.IsAlive()) ReturnToPool(clone.SceneObject);
    }

    public void ReturnToPool(SceneObject clone)
    {
        if (!clone.IsAlive()) return;
        clone.SetActive(false);
        if (!identifiers.TryGetValue(clone, out var id) || !clones.TryGetValue(id, out var collection)) return;
        for (var i = 0; i < collection.ActiveList.Count; i++)
        {
            var container = collection.ActiveList[i];
            if (!ReferenceEquals(container.gameObject, clone)) continue;
            collection.ActiveList.RemoveAt(i);
            Free(collection, container);
            return;
        }
    }

    private (Collection Collection, Container Container) Take(SceneObject prototype)
    {
        var id = IdOf(prototype);
        var collection = CollectionOf(id);
        Container? container = null;
        var passive = collection.PassiveList;
        while (passive.Count > 0 && container is null)
        {
            var first = passive[0];
            passive.RemoveAt(0);
            if (first.gameObject.IsAlive()) container = first;
        }
        if (container is not null && passive.Count == 0 && !endedCollections.Contains(collection)) endedCollections.Enqueue(collection);
        if (container is null)
        {
            // Made under the inactive holder, the copy wakes only when it is handed out.
            var copy = RequireScene().Instantiate(prototype, collection.ParentContainer);
            copy.Name = prototype.Name;
            copy.SetActive(false);
            container = new Container(copy);
            identifiers[copy] = id;
        }
        foreach (var r in container.resettables) r.ResetSettings();
        PruneDestroyed(collection.ActiveList);
        collection.ActiveList.Add(container);
        container.gameObject.SetParent(null);
        return (collection, container);
    }

    private static void Free(Collection collection, Container container)
    {
        collection.PassiveList.Add(container);
        if (container.gameObject.IsAlive()) container.gameObject.SetParent(collection.ParentContainer);
    }

    private int IdOf(SceneObject template)
    {
        if (identifiers.TryGetValue(template, out var id)) return id;
        id = ++idCounter;
        identifiers[template] = id;
        return id;
    }

    private Collection CollectionOf(int id)
    {
        if (clones.TryGetValue(id, out var collection)) return collection;
        var holder = RequireScene().CreateObject("Container " + id.ToString(System.Globalization.CultureInfo.InvariantCulture), SceneObject);
        holder.Transform.LocalPosition = Vector3.Zero;
        holder.Transform.LocalRotation = 0f;
        holder.Transform.LocalScale = Vector3.One;
        holder.SetActive(false);
        collection = new Collection(holder);
        clones[id] = collection;
        return collection;
    }

    private bool Usable(SceneObject? prototype)
    {
        if (prototype.IsAlive()) return true;
        Log.Warning("[Pool] A copy was asked for from a missing template.");
        return false;
    }

    private Scene RequireScene() => Scene ?? throw new InvalidOperationException("The pool manager is not in a scene.");

    private static void PruneDestroyed(List<Container> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
            if (!list[i].gameObject.IsAlive()) list.RemoveAt(i);
    }

    /// <summary>The copies of one template: the free ones under their holder and those handed out.</summary>
    public sealed class Collection
    {
        internal Collection(SceneObject holder)
        {
            ParentContainer = holder;
        }

        public SceneObject ParentContainer { get; }

        public List<Container> PassiveList { get; } = new();

        public List<Container> ActiveList { get; } = new();
    }

    /// <summary>One copy with its cache of components by kind and its resettable parts.</summary>
    public sealed class Container
    {
        internal Container(SceneObject copy)
        {
            gameObject = copy;
            copy.GetComponentsInChildren(resettables, includeInactive: true);
        }

        public SceneObject gameObject { get; }

        public Dictionary<Type, Component?> entityDictionary { get; } = new();

        public List<IResettable> resettables { get; } = new();

        /// <summary>The copy's component of kind T, looked up once per kind (again if the one found was destroyed).</summary>
        public T? Get<T>() where T : Component
        {
            if (!entityDictionary.TryGetValue(typeof(T), out var found) || (found is not null && !found.IsAlive()))
            {
                found = gameObject.GetComponent<T>();
                entityDictionary[typeof(T)] = found;
            }
            return found as T;
        }
    }
}
