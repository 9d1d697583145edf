using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Core.Events;

/// <summary>
/// Runs <see cref="Listeners"/> when the named event <see cref="eventName"/> fires, whether it is
/// raised as an <see cref="EventDelegate"/> or through the <see cref="EventManager"/>. It subscribes
/// when it starts and lets go when destroyed; an empty name subscribes to nothing.
/// </summary>
public sealed class EventListener : Component
{
    public string eventName = string.Empty;

    private EventDelegate? ev;

    /// <summary>The calls made when the event fires.</summary>
    public event Action? Listeners;

    /// <summary>Editor wiring target that does nothing.</summary>
    public void Method1()
    {
    }

    /// <summary>Editor wiring target: hands the value to the silent trace.</summary>
    public void Method2(int value) => CustomDebug.Log(value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Editor wiring target: hands the text to the silent trace.</summary>
    public void Method3(string text) => CustomDebug.Log(text);

    /// <summary>Editor wiring target that does nothing.</summary>
    public void Method4(object value)
    {
    }

    /// <summary>Editor wiring target; answers 0.</summary>
    public int Method5() => 0;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(eventName)) return;
        EventManager.Instance.AddListener(OnManagerEvent, eventName);
        ev = EventDelegate.GetEvent(eventName);
        ev.AddListener(OnEvent);
    }

    protected override void OnDestroy()
    {
        if (string.IsNullOrEmpty(eventName)) return;
        if (EventManager.Exists) EventManager.Instance.DetachListener(OnManagerEvent, eventName, false);
        ev?.RemoveListener(OnEvent);
    }

    private void OnManagerEvent(string name, IDataProvider? data) => Listeners?.Invoke();

    private void OnEvent(string name, IDataProvider? data) => Listeners?.Invoke();
}
