namespace Lumora.Game.Core.Bus;

/// <summary>
/// The one place where the parts of a scene find each other: named, typed data providers whose
/// requests queue until the provider is registered; type bindings; and signals keyed by a name or
/// by an enumeration value, delivered synchronously. Main thread only. Listener identity is
/// delegate equality: the same method on the same receiver.
/// </summary>
public interface IDataBus
{
    void AddDataProvider<T>(string varName, IDataProvider provider);

    void RemoveDataProvider<T>(string varName, IDataProvider provider);

    bool HasProvider<T>(string varName);

    /// <summary>Answers now when the provider is registered, otherwise when it is.</summary>
    void GetProviderAsync<T>(string varName, Action<IDataProvider> onProviderFound);

    /// <summary>Answers now when <typeparamref name="T"/> is bound, otherwise at the first <see cref="Bind{T}"/>.</summary>
    void Resolve<T>(Action<T> onResolved);

    void Bind<T>(T inst);

    void Signal(string name, IDataProvider? data = null);

    void OnSignal(string name, Action<string, IDataProvider?> listener, string group = "");

    /// <summary>Hears every name-keyed signal.</summary>
    void OnSignal(Action<string, IDataProvider?> listener);

    void RemoveListener(string name, Action<string, IDataProvider?> listener);

    void RemoveListener(Action<string, IDataProvider?> listener);

    void Signal<T>(T eventName, IDataProvider? data = null) where T : struct, Enum;

    void OnSignal<T>(T eventName, Action<T, IDataProvider?> listener, string group = "") where T : struct, Enum;

    /// <summary>Hears every value of <typeparamref name="T"/>.</summary>
    void OnSignal<T>(Action<T, IDataProvider?> listener) where T : struct, Enum;

    void RemoveListener<T>(T eventName, Action<T, IDataProvider?> listener) where T : struct, Enum;

    void RemoveListener<T>(Action<T, IDataProvider?> listener) where T : struct, Enum;

    /// <summary>Asks for the provider of (<paramref name="name"/>, <typeparamref name="T"/>) and answers with its value under that name.</summary>
    void Get<T>(string name, Action<T> onFound);

    /// <summary>Drops the listeners recorded under <paramref name="group"/>, name-keyed and value-keyed alike.</summary>
    void ClearGroup(string group);
}
