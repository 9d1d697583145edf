using Lumora.Game.Core.Bus;

namespace Lumora.Game.Characters.Commands;

/// <summary>
/// One thing the mother is asked to do, run by the command buffer one at a time: the buffer calls
/// <see cref="Execute"/> when the command reaches the head of the queue, <see cref="Executing"/>
/// every frame while it is current, and waits for <see cref="OnFinish"/>. Main thread only.
/// </summary>
public interface ICommand
{
    /// <summary>Starts the command; raises <see cref="OnStart"/>, then <see cref="OnFinish"/> when the work ends (possibly before returning).</summary>
    void Execute();

    /// <summary>Called every frame while the command is the buffer's current one.</summary>
    void Executing();

    /// <summary>Raised when the command starts.</summary>
    event Action OnStart;

    /// <summary>Raised once when the command's work ends, with its success.</summary>
    event Action<bool> OnFinish;

    /// <summary>True from <see cref="Execute"/> on, also after the work has ended: a command runs once.</summary>
    bool executing { get; }

    /// <summary>Asks the command to stop; the commands of the tap chain ignore it.</summary>
    void Stop();

    /// <summary>Text used in traces.</summary>
    string info { get; set; }

    /// <summary>What the command is about; the commands of a tap carry the tapped object under "Object".</summary>
    IDataProvider? data { get; set; }
}
