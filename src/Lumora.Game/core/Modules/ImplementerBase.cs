using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Core.Modules;

/// <summary>
/// A set-up object, the base of every implementer and level script. The implementer module calls
/// <see cref="Implement"/> once, <see cref="Reset"/> at each soft reset, and <see cref="Dispose"/>
/// when a level script is replaced. Each reports through its callback: true for success, false for
/// failure; its module is ready only when every member has reported success.
/// </summary>
public class ImplementerBase : Component
{
    /// <summary>Sets the implementer up with the bus. The base does nothing and never reports, so every kind overrides it.</summary>
    public virtual void Implement(IDataBus bus, Action<bool> onFinish)
    {
    }

    /// <summary>Puts the implementer back at a soft reset. The base reports success at once.</summary>
    public virtual void Reset(Action<bool> onFinish) => onFinish?.Invoke(true);

    /// <summary>Destroys the implementer's scene object (at the end of the frame).</summary>
    public virtual void Dispose()
    {
        if (!SceneObject.IsAlive()) return;
        (Scene ?? Application.Current?.Scene)?.Destroy(SceneObject);
    }

    /// <summary>
    /// Asks <paramref name="bus"/> for the value <paramref name="name"/> of type
    /// <typeparamref name="T"/> and passes it on when it comes; a null value is never passed on.
    /// </summary>
    protected void Request<T>(IDataBus bus, string name, Action<T> onFound)
    {
        ArgumentNullException.ThrowIfNull(bus);
        bus.GetProviderAsync<T>(name, provider =>
        {
            var value = provider.Get<T>(name);
            if (value is not null) onFound?.Invoke(value);
        });
    }
}
