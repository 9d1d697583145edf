using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Rules.Common;

/// <summary>
/// A by-name proxy of an object: the object registers itself under a name
/// (<see cref="RegisterObject"/>) and other code reaches it only through its delegate, by name,
/// possibly before it exists: its components by type, and the named members it registers on the
/// delegate (getters, setters, events, methods, functions). A delegate handed out before the
/// registration is a placeholder that becomes the object's delegate when it registers. An object
/// that already had a nameless delegate (<see cref="Get(object?, string?)"/>, or added as a
/// component) when it registers has that delegate folded into the named one, which it redirects to
/// from then on (every operation but the event ones).
/// <para>
/// <see cref="Clear"/> (run on its own when the scene unloads) empties every delegate: its
/// components and members go, the stand-by getters and methods handed out stop answering, event
/// handlers are dropped. The names stay known as placeholders, so holders of a delegate reach the
/// object that registers under its name in the next scene.
/// </para>
/// Main thread only.
/// </summary>
public sealed partial class ObjectDelegate
{
    private static readonly Dictionary<string, ObjectDelegate> objects = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ObjectDelegate> requestedObjects = new(StringComparer.Ordinal);
    private static readonly Dictionary<object, ObjectDelegate> objectToObjectMap = new(ReferenceEqualityComparer.Instance);
    private static readonly ObjectDelegate empty = new(null);

    private readonly Dictionary<Type, object> components = new();
    // The order components were added in, which decides which one interacts.
    private readonly List<Type> componentOrder = new();

    private ObjectDelegate(string? name)
    {
        this.name = name;
    }

    /// <summary>The delegate's name; null for the shared nameless delegate.</summary>
    public string? name { get; private set; }

    /// <summary>The delegate this one was folded into, or null.</summary>
    public ObjectDelegate? myDelegate { get; private set; }

    /// <summary>The delegate at the end of the redirection chain: this one when it was never folded.</summary>
    private ObjectDelegate Target
    {
        get
        {
            var target = this;
            while (target.myDelegate is { } next) target = next;
            return target;
        }
    }

    /// <summary>
    /// Registers <paramref name="o"/> under <paramref name="objectName"/>: a waiting placeholder
    /// becomes its delegate. An empty name or no object answers the shared nameless delegate; a
    /// name already registered answers its delegate without adding <paramref name="o"/>.
    /// </summary>
    public static ObjectDelegate RegisterObject(string? objectName, object? o)
    {
        if (string.IsNullOrEmpty(objectName) || o is null) return empty;
        SceneReloads.Watch();
        if (objects.TryGetValue(objectName, out var registered)) return registered;
        if (requestedObjects.Remove(objectName, out var placeholder))
        {
            if (placeholder.components.ContainsKey(o.GetType())) Log.Error("Here 2");
            else placeholder.BecomeDelegateOf(objectName, o);
            objects[objectName] = placeholder;
            return placeholder;
        }
        var made = new ObjectDelegate(objectName);
        made.BecomeDelegateOf(objectName, o);
        objects[objectName] = made;
        return made;
    }

    /// <summary>The registered delegate of that name, else its placeholder (made on first request); the shared nameless one for an empty name.</summary>
    public static ObjectDelegate Get(string? objectName)
    {
        if (string.IsNullOrEmpty(objectName)) return empty;
        if (objects.TryGetValue(objectName, out var registered)) return registered;
        if (!requestedObjects.TryGetValue(objectName, out var placeholder))
        {
            SceneReloads.Watch();
            requestedObjects[objectName] = placeholder = new ObjectDelegate(objectName);
        }
        return placeholder;
    }

    /// <summary>The delegate that stands for <paramref name="o"/>, else a new one under <paramref name="objectName"/>, kept for <paramref name="o"/> but not registered by name.</summary>
    public static ObjectDelegate Get(object? o, string? objectName)
    {
        if (o is null) return empty;
        if (objectToObjectMap.TryGetValue(o, out var known)) return known;
        SceneReloads.Watch();
        var made = new ObjectDelegate(objectName);
        objectToObjectMap[o] = made;
        return made;
    }

    /// <summary>The component of type <typeparamref name="T"/> of a registered object; null when the name, the object or the component is missing (placeholders do not count).</summary>
    public static T? Get<T>(string? objectName) where T : class =>
        !string.IsNullOrEmpty(objectName) && objects.TryGetValue(objectName, out var registered) ? registered.GetComponent<T>() : null;

    /// <summary>Empties every delegate and the registry (see the class summary).</summary>
    public static void Clear()
    {
        foreach (var (objectName, registered) in objects) requestedObjects.TryAdd(objectName, registered);
        objects.Clear();
        foreach (var placeholder in requestedObjects.Values) placeholder.Strip();
        foreach (var known in objectToObjectMap.Values) known.Strip();
        objectToObjectMap.Clear();
        empty.Strip();
    }

    public static implicit operator ObjectDelegate(string? objectName) => Get(objectName);

    public static implicit operator string?(ObjectDelegate d) => d.ToString();

    /// <summary>Adds <paramref name="comp"/> as a component; answers the left-hand delegate.</summary>
    public static ObjectDelegate operator +(ObjectDelegate d, object? comp)
    {
        d.AddComponent(comp);
        return d;
    }

    /// <summary>Adds <paramref name="comp"/> under its run-time type unless a component of that type is there; answers the delegate at the end of the redirection chain.</summary>
    public ObjectDelegate AddComponent(object? comp) => comp is null ? Target : Target.Store(comp.GetType(), comp);

    /// <summary>Adds <paramref name="comp"/> under <typeparamref name="T"/> unless a component is stored under it.</summary>
    public ObjectDelegate AddComponent<T>(T? comp) where T : class => comp is null ? Target : Target.Store(typeof(T), comp);

    public object? GetComponent(Type type) => Target.components.GetValueOrDefault(type);

    public T? GetComponent<T>() where T : class => GetComponent(typeof(T)) as T;

    /// <summary>True when a component, not destroyed, is stored under <typeparamref name="T"/>.</summary>
    public bool HasComponent<T>() where T : class => GetComponent(typeof(T)) is { } found && !IsDestroyed(found);

    /// <summary>Lets this object act, through its <see cref="IInteractor"/>, on each component of <paramref name="another"/> that the interactor works with.</summary>
    public void InteractWith(ObjectDelegate another)
    {
        var self = Target;
        if (self.Interactor<IInteractor>() is not { } interactor)
        {
            CustomDebug.LogWarning("Object " + self.name + " is not interactor");
            return;
        }
        var acted = false;
        foreach (var type in interactor.InterfacesTypes())
            if (another.components.TryGetValue(type, out var comp)) acted |= interactor.InteractWith(comp);
        if (!acted) CustomDebug.LogWarning("No suitable interface found for " + another.name);
    }

    /// <summary>Lets this object act, through its <see cref="IInteractor{T}"/>, on the component of type <typeparamref name="T"/> of <paramref name="another"/>.</summary>
    public void InteractWith<T>(ObjectDelegate another)
    {
        var self = Target;
        if (self.Interactor<IInteractor<T>>() is not { } interactor)
        {
            CustomDebug.LogWarning("Object " + self.name + " is not interactor");
            return;
        }
        if (another.components.TryGetValue(typeof(T), out var comp) && comp is T typed) interactor.InteractWith(typed);
        else CustomDebug.LogWarning("No suitable interface found for " + another.name);
    }

    /// <summary>Withdraws the name from the registry (the delegate redirected to first); placeholders and the object map are left alone.</summary>
    public void Destroy()
    {
        myDelegate?.Destroy();
        if (!string.IsNullOrEmpty(name)) objects.Remove(name);
    }

    public override string ToString() => (myDelegate is null ? name : Target.name) ?? string.Empty;

    private static bool IsDestroyed(object o) => o is EngineObject engineObject && !engineObject.IsAlive();

    private ObjectDelegate Store(Type key, object comp)
    {
        if (components.TryAdd(key, comp))
        {
            componentOrder.Add(key);
            objectToObjectMap.TryAdd(comp, this);
        }
        return this;
    }

    private TInteractor? Interactor<TInteractor>() where TInteractor : class
    {
        if (components.TryGetValue(typeof(TInteractor), out var stored)) return stored as TInteractor;
        foreach (var key in componentOrder)
            if (components[key] is TInteractor found) return found;
        return null;
    }

    private void BecomeDelegateOf(string objectName, object o)
    {
        name = objectName;
        if (components.TryAdd(o.GetType(), o)) componentOrder.Add(o.GetType());
        if (!objectToObjectMap.TryGetValue(o, out var earlier))
        {
            objectToObjectMap[o] = this;
            return;
        }
        if (ReferenceEquals(earlier, this)) return;
        objectToObjectMap[o] = this;
        earlier.FoldInto(this);
    }

    // What the absorbed delegate has and this one lacks moves over; what both have stays this one's.
    private void FoldInto(ObjectDelegate absorber)
    {
        myDelegate = absorber;
        foreach (var key in componentOrder)
            if (absorber.components.TryAdd(key, components[key])) absorber.componentOrder.Add(key);
        components.Clear();
        componentOrder.Clear();
        FoldMembers(absorber);
        name = absorber.name;
    }

    private void Strip()
    {
        components.Clear();
        componentOrder.Clear();
        StripMembers();
    }
}
