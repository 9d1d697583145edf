using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Rules.Common;

public sealed partial class ObjectDelegate
{
    private static readonly Action Nothing = static () => { };

    // Members are keyed by the type they are declared with and their name, so one name may exist once per type.
    private readonly Dictionary<(Type, string), Func<object?>> getters = new();
    private readonly Dictionary<(Type, string), GetterProxy> gettersProxy = new();
    private readonly Dictionary<(Type, string), Delegate> setters = new();
    private readonly Dictionary<(Type, string), Action<object?>> setters2 = new();
    private readonly Dictionary<(Type, string), Delegate> methods = new();
    private readonly Dictionary<(Type, string), IMethodProxy> methodsProxies = new();
    private readonly Dictionary<string, Action> voidMethods = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), Delegate> functions = new();
    private readonly Dictionary<(Type, string), Delegate> functions2 = new();

    /// <summary>Registers a getter under (<paramref name="type"/>, <paramref name="getterName"/>) and binds the stand-by handed out for it; the first getter of a key stays.</summary>
    public void RegisterGetter(Type type, string? getterName, Func<object?>? getter)
    {
        ArgumentNullException.ThrowIfNull(type);
        var self = Target;
        if (string.IsNullOrEmpty(getterName) || getter is null) return;
        var key = (type, getterName);
        if (!self.getters.TryAdd(key, getter))
        {
            Log.Error("Getter (" + TypeNames.Of(type) + ")" + getterName + " already registered for " + self.name);
            return;
        }
        if (self.gettersProxy.TryGetValue(key, out var proxy)) proxy.Bind(getter);
    }

    public void RegisterGetter<T>(string? getterName, Func<T>? getter) =>
        RegisterGetter(typeof(T), getterName, getter is null ? null : () => getter());

    /// <summary>
    /// A getter of the value under (<paramref name="type"/>, <paramref name="valueName"/>): it
    /// answers null until the object registers the getter, and the registered value afterwards.
    /// </summary>
    public Func<object?> GetValue(Type type, string? valueName)
    {
        ArgumentNullException.ThrowIfNull(type);
        var self = Target;
        if (string.IsNullOrEmpty(valueName))
        {
            Log.Error("Value name can not be empty");
            return static () => null;
        }
        var key = (type, valueName);
        if (!self.gettersProxy.TryGetValue(key, out var proxy))
        {
            self.gettersProxy[key] = proxy = new GetterProxy();
            if (self.getters.TryGetValue(key, out var registered)) proxy.Bind(registered);
        }
        return proxy.Value;
    }

    /// <summary>A typed getter over <see cref="GetValue(Type, string?)"/>; a value of another type, or none, reads as the default.</summary>
    public Func<T?> GetValue<T>(string? valueName) => new OneMoreProxy<T>(this, valueName, GetValue(typeof(T), valueName)).Result;

    /// <summary>Registers a setter of <typeparamref name="T"/>; the first setter of a key stays.</summary>
    public void RegisterSetter<T>(string? setterName, Action<T>? setter)
    {
        var self = Target;
        if (string.IsNullOrEmpty(setterName) || setter is null) return;
        var key = (typeof(T), setterName);
        if (!self.setters.TryAdd(key, setter))
        {
            Log.Error("Setter " + setterName + "(" + TypeNames.Of(typeof(T)) + ") already registered for " + self.name);
            return;
        }
        self.setters2[key] = o =>
        {
            if (o is T value) setter(value);
            else if (o is null && default(T) is null) setter(default!);
        };
    }

    /// <summary>The setter registered under (<typeparamref name="T"/>, <paramref name="valueName"/>), or one that does nothing.</summary>
    public Action<T> SetValue<T>(string? valueName)
    {
        var self = Target;
        if (!string.IsNullOrEmpty(valueName) && self.setters.TryGetValue((typeof(T), valueName), out var setter)) return (Action<T>)setter;
        CustomDebug.LogWarning("Setter " + valueName + "(" + TypeNames.Of(typeof(T)) + ") for " + self.name + " not registered");
        return static _ => { };
    }

    /// <summary>Calls the setter registered under the run-time type of <paramref name="o"/> (the object type for none); answers this delegate, so calls chain.</summary>
    public ObjectDelegate SetValue(string? valueName, object? o)
    {
        var self = Target;
        var type = o?.GetType() ?? typeof(object);
        if (!string.IsNullOrEmpty(valueName) && self.setters2.TryGetValue((type, valueName), out var setter)) setter(o);
        else CustomDebug.LogWarning("Setter " + valueName + "(" + TypeNames.Of(string.IsNullOrEmpty(valueName) ? typeof(object) : type) + ") for " + self.name + " not registered");
        return this;
    }

    /// <summary>Registers a method without arguments; the first one of a name stays.</summary>
    public void RegisterMethod(string? methodName, Action? method)
    {
        var self = Target;
        if (string.IsNullOrEmpty(methodName) || method is null)
        {
            CustomDebug.LogWarning("Method name or method can not be empty");
            return;
        }
        if (!self.voidMethods.TryAdd(methodName, method)) CustomDebug.LogError("Method " + methodName + "() already registered for " + self.name);
    }

    /// <summary>The method without arguments of that name, or one that does nothing (there is no stand-by for these).</summary>
    public Action Method(string? methodName)
    {
        var self = Target;
        if (string.IsNullOrEmpty(methodName))
        {
            CustomDebug.LogWarning("Method name can not be empty");
            return Nothing;
        }
        if (self.voidMethods.TryGetValue(methodName, out var method)) return method;
        CustomDebug.LogWarning("Method " + methodName + "() for " + self.name + " not registered");
        return Nothing;
    }

    /// <summary>Registers a method of <typeparamref name="T"/> and binds the stand-by handed out for it, which replays the calls it kept.</summary>
    public void RegisterMethod<T>(string? methodName, Action<T>? method)
    {
        if (myDelegate is not null) CustomDebug.LogError("Add " + methodName + " to mydelegate");
        var self = Target;
        if (string.IsNullOrEmpty(methodName) || method is null)
        {
            CustomDebug.LogWarning("Method name or method can not be empty");
            return;
        }
        var key = (typeof(T), methodName);
        if (!self.methods.TryAdd(key, method))
        {
            CustomDebug.LogError("Method " + methodName + "(" + TypeNames.Of(typeof(T)) + ") already registered for " + self.name);
            return;
        }
        if (self.methodsProxies.TryGetValue(key, out var proxy)) ((MethodProxy<T>)proxy).SetMethod(method);
    }

    /// <summary>
    /// The method of <typeparamref name="T"/> under that name, through its stand-by: before the
    /// object registers it, calls are dropped, or kept and replayed at the registration when
    /// <paramref name="pending"/> is on.
    /// </summary>
    public Action<T> Method<T>(string? methodName, bool pending = false)
    {
        if (myDelegate is not null) Log.Error("Call " + methodName + " on mydelegate");
        var self = Target;
        if (string.IsNullOrEmpty(methodName))
        {
            CustomDebug.LogWarning("Method name can not be empty");
            return static _ => { };
        }
        var key = (typeof(T), methodName);
        MethodProxy<T> proxy;
        if (self.methodsProxies.TryGetValue(key, out var known)) proxy = (MethodProxy<T>)known;
        else self.methodsProxies[key] = proxy = new MethodProxy<T>();
        if (self.methods.TryGetValue(key, out var registered)) proxy.SetMethod((Action<T>)registered);
        else if (self.methods.Keys.Any(k => k.Item1 == typeof(T))) CustomDebug.LogWarning("Methods " + methodName + "(" + TypeNames.Of(typeof(T)) + ") for " + self.name + " not registered");
        else CustomDebug.LogWarning("Method " + methodName + "(" + TypeNames.Of(typeof(T)) + ") for " + self.name + " not registered");
        return pending ? proxy.pender : proxy.proxy;
    }

    public void RegisterFunction<T, TRes>(string? functionName, Func<T, TRes>? function) => Target.Register(functions, typeof(Func<T, TRes>), functionName, function);

    /// <summary>The function registered under that name, or one answering the default of <typeparamref name="TRes"/> (there is no stand-by).</summary>
    public Func<T, TRes?> Function<T, TRes>(string? functionName)
    {
        if (Target.Find(functions, typeof(Func<T, TRes>), functionName) is Func<T, TRes> f) return argument => f(argument);
        return static _ => default;
    }

    public void RegisterFunction<T1, T2, TRes>(string? functionName, Func<T1, T2, TRes>? function) => Target.Register(functions2, typeof(Func<T1, T2, TRes>), functionName, function);

    public Func<T1, T2, TRes?> Function<T1, T2, TRes>(string? functionName)
    {
        if (Target.Find(functions2, typeof(Func<T1, T2, TRes>), functionName) is Func<T1, T2, TRes> f) return (p1, p2) => f(p1, p2);
        return static (_, _) => default;
    }

    private static void Fold<TKey, TValue>(Dictionary<TKey, TValue> from, Dictionary<TKey, TValue> to) where TKey : notnull
    {
        foreach (var (key, value) in from) to.TryAdd(key, value);
        from.Clear();
    }

    private void Register(Dictionary<(Type, string), Delegate> table, Type signature, string? functionName, Delegate? function)
    {
        if (string.IsNullOrEmpty(functionName) || function is null) return;
        if (!table.TryAdd((signature, functionName), function))
            Log.Error("Function (" + TypeNames.Of(signature) + ")" + functionName + " already registered for " + name);
    }

    private Delegate? Find(Dictionary<(Type, string), Delegate> table, Type signature, string? functionName)
    {
        if (!string.IsNullOrEmpty(functionName) && table.TryGetValue((signature, functionName), out var function)) return function;
        Log.Error("Function (" + TypeNames.Of(signature) + ")" + functionName + " for " + name + " not registered");
        return null;
    }

    private void FoldMembers(ObjectDelegate absorber)
    {
        Fold(getters, absorber.getters);
        Fold(gettersProxy, absorber.gettersProxy);
        Fold(events, absorber.events);
        Fold(events2, absorber.events2);
        Fold(setters, absorber.setters);
        Fold(setters2, absorber.setters2);
        Fold(methods, absorber.methods);
        Fold(methodsProxies, absorber.methodsProxies);
        Fold(voidMethods, absorber.voidMethods);
        Fold(functions, absorber.functions);
        Fold(functions2, absorber.functions2);
        // A stand-by that moved over for a member the absorber already has starts working now.
        foreach (var (key, proxy) in absorber.gettersProxy)
            if (!proxy.implemented && absorber.getters.TryGetValue(key, out var getter)) proxy.Bind(getter);
        foreach (var (key, proxy) in absorber.methodsProxies)
            if (!proxy.IsBound && absorber.methods.TryGetValue(key, out var method)) proxy.Bind(method);
    }

    private void StripMembers()
    {
        getters.Clear();
        setters.Clear();
        setters2.Clear();
        methods.Clear();
        voidMethods.Clear();
        functions.Clear();
        functions2.Clear();
        // The stand-bys and events stay where their holders find them, only unbound.
        foreach (var proxy in gettersProxy.Values) proxy.Bind(null);
        foreach (var proxy in methodsProxies.Values) proxy.Unbind();
        foreach (var proxy in events.Values) proxy.Reset();
        foreach (var proxy in events2.Values) proxy.Reset();
        typedHandlers.Clear();
    }
}
