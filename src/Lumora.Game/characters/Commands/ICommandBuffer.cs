using Lumora.Engine.Scenes;

namespace Lumora.Game.Characters.Commands;

/// <summary>
/// The one queue of the mother's commands, reached through <c>CommandBuffer.Instance</c>.
/// Element 0 is the executing command; when it finishes it leaves and the next starts. Main thread
/// only.
/// </summary>
public interface ICommandBuffer
{
    /// <summary>Appends the command, starting it when the queue was empty; false when the queue is full.</summary>
    bool Add(ICommand command);

    /// <summary>Puts the command behind position <paramref name="ind"/> (0: right behind the executing head); false for no command or a full queue.</summary>
    bool Insert(int ind, ICommand command);

    /// <summary>The queue's length, the executing head included.</summary>
    int NumCommands();

    /// <summary>The command behind the head, or null when fewer than two are queued.</summary>
    ICommand? GetNextCommand();

    /// <summary>Raised for every command accepted by <see cref="Add"/>.</summary>
    event Action<ICommand> OnNewCommand;

    /// <summary>True while an interaction with <paramref name="obj"/> is queued and not yet started.</summary>
    bool IsObjectInQueue(SceneObject? obj);
}
