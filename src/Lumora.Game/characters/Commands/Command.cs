using Lumora.Game.Core.Bus;

namespace Lumora.Game.Characters.Commands;

/// <summary>
/// A command made of an action that receives a completion callback, with optional start, finish
/// and per-frame callbacks. The completion callback is honoured once per execution; later calls are
/// ignored, so a careless action cannot finish the command twice.
/// </summary>
public sealed class Command : ICommand
{
    private readonly Action<Action<bool>> action;
    private readonly Action? onExecuting;
    private int run;

    /// <summary>Builds the command; <paramref name="onStart"/> and <paramref name="onFinish"/> are subscribed to its events.</summary>
    public Command(Action<Action<bool>> action, Action? onStart = null, Action<bool>? onFinish = null, Action? onExecuting = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        this.action = action;
        this.onExecuting = onExecuting;
        if (onStart is not null) OnStart += onStart;
        if (onFinish is not null) OnFinish += onFinish;
    }

    public event Action? OnStart;

    public event Action<bool>? OnFinish;

    public bool executing { get; private set; }

    public string info { get; set; } = string.Empty;

    public IDataProvider? data { get; set; }

    /// <summary>Does nothing while executing; otherwise raises <see cref="OnStart"/> and runs the action.</summary>
    public void Execute()
    {
        if (executing) return;
        executing = true;
        var thisRun = ++run;
        OnStart?.Invoke();
        action(result =>
        {
            if (thisRun != run || !executing) return;
            executing = false;
            OnFinish?.Invoke(result);
        });
    }

    public void Executing() => onExecuting?.Invoke();

    /// <summary>Does nothing: the mother finishes what she has started.</summary>
    public void Stop()
    {
    }

    public override string ToString() => info;
}
