using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Modules;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Levels.Scripts;

/// <summary>
/// A level's resetter, run at the start of each play of the level: the changing table lets go of
/// the baby (its taps and interfaces are its own again) and the baby is seated on the high chair,
/// so a baby left on the table when the last play ended is not in two places at once. It keeps no
/// state and never reports: whoever runs it waits for nothing.
/// </summary>
public sealed class LevelResetter : ImplementerBase
{
    /// <summary>Puts the baby back on her high chair; a missing baby, chair or table skips what needs it. <paramref name="onFinish"/> is never called.</summary>
    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        var baby = CharactersManager.Instance.Get("Baby") as Baby;
        var chair = ItemsManager.Instance.Get<BabyChair>(BabyChair.RegistryName);
        var table = ItemsManager.Instance.Get<BabyTable>(BabyTable.RegistryName);
        if (table.IsAlive()) table.BabyTaked();
        if (chair.IsAlive() && baby.IsAlive()) chair.SitBaby(baby);
    }
}
