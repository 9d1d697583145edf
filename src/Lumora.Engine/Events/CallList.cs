namespace Lumora.Engine.Events;

/// <summary>
/// A list of calls bound in data (a button's click, an animation event, a breakable's
/// <c>onBroke</c>): the calls written in the content document, then the listeners added in code.
/// Listeners may be added or removed while the list is being invoked; the change takes effect
/// from the next <see cref="Invoke"/>.
/// </summary>
public class CallList : CallListBase
{
    private Action[] listeners = Array.Empty<Action>();

    /// <summary>The number of listeners added in code.</summary>
    public int ListenerCount => listeners.Length;

    /// <summary>Adds a listener at the end (the same listener may be added twice and then runs twice).</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    /// <summary>Removes every entry equal to <paramref name="listener"/> (same method on the same target).</summary>
    public void RemoveListener(Action listener) => listeners = Array.FindAll(listeners, l => !l.Equals(listener));

    /// <summary>Removes the listeners added in code; authored calls stay.</summary>
    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    /// <summary>Runs the authored calls in order, then the listeners in the order they were added.</summary>
    public void Invoke()
    {
        RunAuthored<object?>(null);
        var current = listeners;
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i]();
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }

    private protected override void ClearListenersOfCopy() => listeners = Array.Empty<Action>();
}
