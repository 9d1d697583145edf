using Lumora.Game.Core.Bus;

namespace Lumora.Game.Core.Modules;

/// <summary>
/// A long-lived service of a scene load. The assembler calls <see cref="Connect"/> then
/// <see cref="Initialize"/> on one module before it moves to the next (in settings order), polls
/// <see cref="Ready"/> each frame while loading, and resets every module at a soft reset.
/// <see cref="Disconnect"/> is never called.
/// </summary>
public interface IModule
{
    string Name { get; }

    void Initialize();

    void Connect(IDataBus bus);

    void Disconnect();

    bool Ready { get; }
}
