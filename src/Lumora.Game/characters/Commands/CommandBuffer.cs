using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Characters.Commands;

/// <summary>The global slot of the command buffer, filled by <see cref="ImplementCommandBuffer"/> when it is set up and emptied when the scene unloads.</summary>
public abstract class CommandBuffer : ControllerBase<ICommandBuffer>
{
}
