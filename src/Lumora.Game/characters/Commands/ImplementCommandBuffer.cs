using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Characters.Commands;

/// <summary>
/// The command buffer: runs the queued commands strictly one after another. Element 0 of
/// <see cref="buffer"/> executes; when it reports completion it leaves and the next starts, so a
/// command that completes inside its own <c>Execute</c> lets the next one start at once. A finish
/// reported by a command that is no longer the head is ignored. "OnClearCommands" keeps only the
/// executing head (it is never stopped); a soft reset empties the queue and lets go of every
/// command in it. Main thread only.
/// </summary>
public sealed class ImplementCommandBuffer : ImplementerBase, ICommandBuffer
{
    /// <summary>The named event that thins the queue when a level ends.</summary>
    public const string ClearEventName = "OnClearCommands";

    /// <summary>The queue; element 0 is the executing command.</summary>
    public readonly List<ICommand> buffer = new();

    /// <summary>Hard cap of the queue.</summary>
    public int maxLength = 1024;

    /// <summary>The step markers, once the bus has resolved them.</summary>
    public ImplementCommandsStepsUI? steps;

    private readonly Dictionary<ICommand, Action<bool>> finishHandlers = new(ReferenceEqualityComparer.Instance);
    private RoutineHandle ticking;
    private EventDelegate? clearEvent;

    /// <summary>The command started last; null between commands and after a reset.</summary>
    public ICommand? currentCommand { get; private set; }

    public event Action<ICommand>? OnNewCommand;

    /// <summary>Starts the per-frame tick, listens to "OnClearCommands", asks for the step markers, fills the global slot and reports success.</summary>
    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        ArgumentNullException.ThrowIfNull(bus);
        StopRoutine(ticking);
        ticking = StartRoutine(Tick());
        clearEvent = EventDelegate.GetEvent(ClearEventName);
        clearEvent.AddListener(Clear);
        bus.Resolve<ImplementCommandsStepsUI>(found => steps = found);
        CommandBuffer.Init(this);
        onFinish?.Invoke(true);
    }

    /// <summary>Empties the queue, letting go of every command in it, and forgets the current one.</summary>
    public override void Reset(Action<bool> onFinish)
    {
        CustomDebug.Log("[Commands] Reset");
        foreach (var command in buffer) Detach(command);
        buffer.Clear();
        currentCommand = null;
        onFinish?.Invoke(true);
    }

    public int NumCommands() => buffer.Count;

    public bool Add(ICommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        CustomDebug.Log("[Command] Add command " + command.info + " " + buffer.Count + " " + (buffer.Count > 0 ? buffer[0].info : "0"));
        if (buffer.Count >= maxLength) return false;
        buffer.Add(command);
        OnNewCommand?.Invoke(command);
        if (buffer.Count == 1) ExecuteNextCommand();
        return true;
    }

    /// <summary>
    /// Places the command at position <paramref name="ind"/> + 1; a position beyond the end (an
    /// empty or short queue) appends instead, and a command that is then alone starts at once. Does
    /// not raise <see cref="OnNewCommand"/>.
    /// </summary>
    public bool Insert(int ind, ICommand command)
    {
        if (command is null) return false;
        CustomDebug.Log("[Command] Insert " + command.info + " " + buffer.Count);
        if (buffer.Count >= maxLength) return false;
        var position = Math.Clamp(ind + 1, buffer.Count == 0 ? 0 : 1, buffer.Count);
        buffer.Insert(position, command);
        if (buffer.Count == 1) ExecuteNextCommand();
        return true;
    }

    /// <summary>Overwrites a waiting command; false for a null command, a position outside the queue, or the executing head.</summary>
    public bool Replace(int position, ICommand command)
    {
        if (command is null || position < 0 || position >= buffer.Count) return false;
        // The head has its finish handler attached; swapping it would orphan that handler.
        if (position == 0 && currentCommand is not null) return false;
        buffer[position] = command;
        return true;
    }

    public ICommand? GetNextCommand() => buffer.Count < 2 ? null : buffer[1];

    public bool IsObjectInQueue(SceneObject? obj) => steps.IsAlive() && steps.IsObjectInQueue(obj);

    /// <summary>
    /// The listener of "OnClearCommands": drops every waiting command and keeps the executing head,
    /// whose completion then removes it and starts nothing.
    /// </summary>
    public void Clear(string eventName, IDataProvider? data)
    {
        CustomDebug.Log("[Commands] Clear " + buffer.Count);
        if (buffer.Count == 0) return;
        var keep = currentCommand is not null && ReferenceEquals(buffer[0], currentCommand) ? 1 : 0;
        for (var i = buffer.Count - 1; i >= keep; i--)
        {
            Detach(buffer[i]);
            buffer.RemoveAt(i);
        }
    }

    /// <summary>Starts the head of the queue, if any.</summary>
    public void ExecuteNextCommand()
    {
        CustomDebug.Log("[Command] Execute next command " + buffer.Count);
        if (buffer.Count == 0) return;
        var command = buffer[0];
        currentCommand = command;
        CustomDebug.Log("[Command] " + command.info);
        Action<bool> handler = result => OnCommandFinish(command, result);
        Detach(command);
        finishHandlers[command] = handler;
        command.OnFinish += handler;
        command.Execute();
    }

    /// <summary>The completion of <paramref name="command"/>: when it is the head, it leaves and the next starts; otherwise nothing happens.</summary>
    public void OnCommandFinish(ICommand command, bool result)
    {
        if (buffer.Count == 0 || !ReferenceEquals(buffer[0], command))
        {
            Detach(command);
            return;
        }
        buffer.RemoveAt(0);
        Detach(command);
        CustomDebug.Log("[Command] OnCommandFinished " + command.info);
        currentCommand = null;
        ExecuteNextCommand();
    }

    /// <summary>Traces the current command and the queue.</summary>
    public void Test()
    {
        CustomDebug.Log("[Command] Current command: " + currentCommand?.info);
        for (var i = 0; i < buffer.Count; i++) CustomDebug.Log("[Command] Command" + i + " : " + buffer[i].info);
    }

    protected override void OnDestroy()
    {
        clearEvent?.RemoveListener(Clear);
        foreach (var command in buffer) Detach(command);
        buffer.Clear();
        if (ReferenceEquals(CommandBuffer.Instance, this)) CommandBuffer.Dispose();
    }

    private void Detach(ICommand command)
    {
        if (!finishHandlers.Remove(command, out var handler)) return;
        command.OnFinish -= handler;
    }

    private IEnumerator Tick()
    {
        while (true)
        {
            currentCommand?.Executing();
            yield return null;
        }
    }
}
