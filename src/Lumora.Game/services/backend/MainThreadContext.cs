using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Services.Backend;

/// <summary>
/// Brings the services' asynchronous work back to the main thread: continuations posted to it
/// from any thread wait until <see cref="Pump"/> runs them, once per frame. A continuation that
/// throws is logged; the rest still run.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback Callback, object? State)> posted = new();
    private readonly object gate = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (gate) posted.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("The main thread only runs posted work, at its pump.");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call, with this context current; call it on the main thread.</summary>
    public void Pump()
    {
        int count;
        lock (gate) count = posted.Count;
        if (count == 0) return;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (var i = 0; i < count; i++)
            {
                (SendOrPostCallback Callback, object? State) item;
                lock (gate) item = posted.Dequeue();
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "[Services] Work resumed on the main thread");
                }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs <paramref name="start"/> with this context current, so the work it starts comes back here.</summary>
    public void Run(Action start)
    {
        ArgumentNullException.ThrowIfNull(start);
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            start();
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
