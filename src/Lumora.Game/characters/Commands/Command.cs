using Lumora.Game.Core.Bus;

namespace Lumora.Game.Characters.Commands;

/// <summary>
/// A command made of an action that receives a completion callback, with optional start, finish
/// and per-frame callbacks. A command runs once: <see cref="executing"/> stays true after it has
/// finished, and a second <see cref="Execute"/> does nothing. The completion callback is honoured
/// once; later calls are ignored, so a careless action cannot finish the command twice.
/// </summary>
public sealed class Command : ICommand
{
    private readonly Action<Action<bool>> action;
    private readonly Action? onExecuting;
    private bool finished;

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

    /// <summary>Raises <see cref="OnStart"/> and runs the action, the first time only.</summary>
    public void Execute()
    {
        if (executing) return;
        executing = true;
        OnStart?.Invoke();
        action(result =>
        {
            if (finished) return;
            finished = true;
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
