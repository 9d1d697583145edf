using System.Runtime.ExceptionServices;
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Core.Bus;

/// <summary>
/// The one bus of a scene load (see <see cref="IDataBus"/>). Created empty by the assembler and
/// never emptied: a soft reset keeps everything registered on it, a scene reload drops it.
/// <para>
/// Dispatch: the listeners of the key run first, in registration order, then those that hear every
/// key of its kind. A dispatch calls the listeners it started with: additions and removals asked
/// for meanwhile are queued and applied, in the order they were asked, when that dispatch ends
/// (nested dispatches included). A listener that throws does not keep the others from running; the
/// first exception reaches the caller of <c>Signal</c> or <c>AddDataProvider</c> once every
/// listener has run.
/// </para>
/// </summary>
public sealed partial class DataBus : IDataBus
{
    private readonly Dictionary<Type, Dictionary<string, IDataProvider>> providers = new();
    private readonly Dictionary<string, Dictionary<Type, List<Action<IDataProvider>>>> waiters = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, object> bindings = new();
    private readonly Dictionary<Type, List<Delegate>> resolveAwaiters = new();

    public void AddDataProvider<T>(string varName, IDataProvider provider)
    {
        ArgumentNullException.ThrowIfNull(varName);
        ArgumentNullException.ThrowIfNull(provider);
        if (!providers.TryGetValue(typeof(T), out var byName))
            providers[typeof(T)] = byName = new Dictionary<string, IDataProvider>(StringComparer.Ordinal);
        if (byName.TryGetValue(varName, out var existing))
        {
            if (!ReferenceEquals(existing, provider))
                throw new InvalidOperationException("Providers conflict for " + varName + " " + typeof(T).Name);
        }
        else byName[varName] = provider;

        if (!waiters.TryGetValue(varName, out var byType) || !byType.Remove(typeof(T), out var waiting)) return;
        if (byType.Count == 0) waiters.Remove(varName);
        // The provider is stored before anyone is answered, so a callback that asks again is answered at once.
        ExceptionDispatchInfo? error = null;
        foreach (var callback in waiting)
            Call(() => callback(provider), ref error, "A provider request for " + varName);
        error?.Throw();
    }

    public void RemoveDataProvider<T>(string varName, IDataProvider provider)
    {
        if (varName is null || !providers.TryGetValue(typeof(T), out var byName)) return;
        if (byName.TryGetValue(varName, out var existing) && ReferenceEquals(existing, provider)) byName.Remove(varName);
    }

    public bool HasProvider<T>(string varName) =>
        varName is not null && providers.TryGetValue(typeof(T), out var byName) && byName.ContainsKey(varName);

    public void GetProviderAsync<T>(string varName, Action<IDataProvider> onProviderFound)
    {
        ArgumentNullException.ThrowIfNull(varName);
        if (providers.TryGetValue(typeof(T), out var byName) && byName.TryGetValue(varName, out var provider))
        {
            onProviderFound?.Invoke(provider);
            return;
        }
        if (onProviderFound is null) return;
        if (!waiters.TryGetValue(varName, out var byType))
            waiters[varName] = byType = new Dictionary<Type, List<Action<IDataProvider>>>();
        if (!byType.TryGetValue(typeof(T), out var list)) byType[typeof(T)] = list = new List<Action<IDataProvider>>();
        if (!list.Contains(onProviderFound)) list.Add(onProviderFound);
    }

    public void Get<T>(string name, Action<T> onFound)
    {
        if (onFound is null) return;
        GetProviderAsync<T>(name, provider => onFound(provider.Get<T>(name)));
    }

    /// <summary>Binds <paramref name="inst"/> to <typeparamref name="T"/>, replacing an earlier binding; binding null removes it and answers nobody.</summary>
    public void Bind<T>(T inst)
    {
        if (inst is null)
        {
            bindings.Remove(typeof(T));
            return;
        }
        if (bindings.TryGetValue(typeof(T), out var existing) && !Equals(existing, inst))
            CustomDebug.LogWarning("There is another binding for " + typeof(T).Name);
        bindings[typeof(T)] = inst;
        if (!resolveAwaiters.Remove(typeof(T), out var waiting)) return;
        ExceptionDispatchInfo? error = null;
        foreach (var callback in waiting)
            Call(() => ((Action<T>)callback)(inst), ref error, "A resolve of " + typeof(T).Name);
        error?.Throw();
    }

    public void Resolve<T>(Action<T> onResolved)
    {
        if (onResolved is null) return;
        if (bindings.TryGetValue(typeof(T), out var bound))
        {
            onResolved((T)bound);
            return;
        }
        if (!resolveAwaiters.TryGetValue(typeof(T), out var list)) resolveAwaiters[typeof(T)] = list = new List<Delegate>();
        list.Add(onResolved);
    }

    private static void Call(Action call, ref ExceptionDispatchInfo? error, string what)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            if (error is null) error = ExceptionDispatchInfo.Capture(e);
            else Log.Exception(e, what);
        }
    }
}
