using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Data;

namespace Lumora.Game.Core.Modules;

/// <summary>
/// The base of every module (see <see cref="IModule"/>): a component that keeps its own named
/// values (<see cref="IDataContainer"/>, so it can be registered on the bus as a provider) and is
/// <see cref="Ready"/> only when its own set-up is done and every <see cref="Request{T}"/> has been
/// answered. <see cref="Initialize"/> makes it ready at once unless a module kind does otherwise.
/// </summary>
public abstract class ModuleBase : Component, IModule, IDataContainer, IResettable
{
    /// <summary>The bus, set by <see cref="Connect"/>.</summary>
    protected IDataBus dataBus = null!;

    /// <summary>The module's own readiness; false at creation.</summary>
    protected bool ready;

    /// <summary>The module's own named values.</summary>
    protected readonly DataContainer dataContainer = new();

    private readonly List<string> pendingRequests = new();

    /// <summary>True when the module's set-up is done and no bus request of it is waiting.</summary>
    public virtual bool Ready => ready && pendingRequests.Count == 0;

    /// <summary>What the module is still waiting for, for the not-ready report; null when ready.</summary>
    public virtual string? WaitingFor
    {
        get
        {
            if (pendingRequests.Count > 0) return "the bus values " + string.Join(", ", pendingRequests.Select(n => "\"" + n + "\""));
            return ready ? null : "its own set-up";
        }
    }

    public virtual T Get<T>(string name) => dataContainer.Get<T>(name);

    public virtual bool Has<T>(string name, ref T value) => dataContainer.Has(name, ref value);

    public virtual void Set<T>(string name, T data) => dataContainer.Set(name, data);

    public virtual void Connect(IDataBus bus) => dataBus = bus;

    public virtual void Disconnect()
    {
    }

    public virtual void Initialize() => ready = true;

    /// <summary>Puts the module back at a soft reset; until it reports <see cref="Ready"/> again, loading waits.</summary>
    public abstract void Reset();

    /// <summary>Writes the module's diagnostics to the log.</summary>
    public virtual void Info()
    {
    }

    /// <summary>
    /// Writes, at error level, that the module has not become ready and what it waits for. The
    /// assembler's ready wait calls it when a module keeps the loading screen up too long.
    /// </summary>
    public void LogNotReady(float waitedSeconds)
    {
        if (Ready) return;
        Log.Error($"[Modules] {Name} is not ready after {waitedSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} s: waiting for {WaitingFor}");
    }

    /// <summary>
    /// Asks the bus for the value <paramref name="name"/> of type <typeparamref name="T"/> (its
    /// provider registered under that name and type) and keeps the module not ready until it comes.
    /// A null value of a reference type is never delivered: the module then stays not ready.
    /// </summary>
    protected void Request<T>(string name, Action<T> onFound)
    {
        if (dataBus is null) throw new InvalidOperationException($"Module '{Name}' asked for \"{name}\" before it was connected.");
        pendingRequests.Add(name);
        dataBus.GetProviderAsync<T>(name, provider =>
        {
            var value = provider.Get<T>(name);
            if (value is null) return;
            pendingRequests.Remove(name);
            onFound?.Invoke(value);
        });
    }
}
