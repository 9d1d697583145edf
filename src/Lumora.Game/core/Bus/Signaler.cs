using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.Bus;

/// <summary>
/// Sends a name-keyed signal from an editor event (a button's click). Its bus must be given with
/// <see cref="Init"/> before <see cref="Send"/> is used; until then a send is logged and dropped.
/// </summary>
public sealed class Signaler : Component
{
    private IDataBus? databus;
    private bool warned;

    public void Init(IDataBus bus) => databus = bus;

    /// <summary>Signals <paramref name="evt"/> with no payload.</summary>
    public void Send(string evt)
    {
        if (databus is null)
        {
            if (!warned) Log.Warning($"[Signaler] '{SceneObject.Name}' has no bus yet; \"{evt}\" was not sent.");
            warned = true;
            return;
        }
        databus.Signal(evt);
    }
}
