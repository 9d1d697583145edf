using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Loop;

namespace Lumora.Game.Core.Modules;

/// <summary>
/// An implementer that only waits for the game loop: it reports success once "UpdaterModule"
/// (<see cref="IUpdater"/>) is on the bus, so the implementers' list is not done before anything
/// can tick. It keeps nothing; its reset is the default (success at once).
/// </summary>
public sealed class ImplementUpdater : ImplementerBase
{
    public const string UpdaterName = "UpdaterModule";

    public override void Implement(IDataBus bus, Action<bool> onFinish) =>
        Request<IUpdater>(bus, UpdaterName, _ => onFinish?.Invoke(true));
}
