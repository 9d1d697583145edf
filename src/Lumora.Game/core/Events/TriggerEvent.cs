using Lumora.Engine.Scenes;
using Lumora.Game.Core.Data;

namespace Lumora.Game.Core.Events;

/// <summary>
/// Fires the named event <see cref="eventName"/> when an editor event calls <see cref="Trigger"/>
/// (a button, an animation event, a timeline signal). The payload holds each authored parameter's
/// object under its name, stored as <see cref="object"/>: a listener reads it with <c>Get&lt;object&gt;</c>.
/// </summary>
public sealed class TriggerEvent : Component
{
    public string eventName = string.Empty;

    public List<Parameters> parameters = new();

    private readonly DataContainer data = new();
    private EventDelegate? eventDelegate;

    /// <summary>Fires the event with the payload; before the component was first enabled it does nothing.</summary>
    public void Trigger() => eventDelegate?.Trigger(data);

    protected override void OnEnable() => eventDelegate = EventDelegate.GetEvent(eventName);

    protected override void Start()
    {
        foreach (var p in parameters)
            if (p?.name is { } name) data.Set<object?>(name, p.data);
    }

    /// <summary>One payload entry: a name and the object sent under it.</summary>
    [Serializable]
    public sealed class Parameters
    {
        public string name = string.Empty;

        public object? data;
    }
}
