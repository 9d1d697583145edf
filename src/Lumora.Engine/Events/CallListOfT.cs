namespace Lumora.Engine.Events;

/// <summary>
/// A call list invoked with one value (a level number, an animation event record). An authored
/// call either takes that value (it names a method with one parameter of a type the value fits
/// and gives no "argument"), or a fixed "argument", or nothing. Listeners added in code receive
/// the value. Otherwise as <see cref="CallList"/>.
/// </summary>
public class CallList<T> : CallListBase
{
    private Action<T>[] listeners = Array.Empty<Action<T>>();

    public int ListenerCount => listeners.Length;

    internal override Type? InvokeValueType => typeof(T);

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    /// <summary>Removes every entry equal to <paramref name="listener"/> (same method on the same target).</summary>
    public void RemoveListener(Action<T> listener) => listeners = Array.FindAll(listeners, l => !l.Equals(listener));

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    /// <summary>Runs the authored calls in order, then the listeners in the order they were added.</summary>
    public void Invoke(T value)
    {
        RunAuthored(value);
        var current = listeners;
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i](value);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }

    private protected override void ClearListenersOfCopy() => listeners = Array.Empty<Action<T>>();
}
