using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Testing.Levels;

/// <summary>Wishes served without playing them, for tests about what a level's end does with its reward.</summary>
public static class ServedWishes
{
    /// <summary>A wish of <paramref name="happiness"/> and one like, served while green, as the level hears a served wish.</summary>
    public static void Serve(Scene scene, IDataBus bus, int happiness)
    {
        var need = scene.CreateObject("Wish").AddComponent<Need>();
        need.happiness = happiness;
        need.useLikes = true;
        need.SatisfyNeed(false);
        bus.Signal(GameActions.NeedSatisfied, new DataBox("Need", need));
    }
}
