using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>Serves a <see cref="UseItemNeed"/> of the mother (tiredness: the bed): a tap on the object whose use serves it.</summary>
public sealed class SleepMove : NeedMove
{
    public override bool Knows(Need need) => need is MotherSleepNeed;

    public override PlayerAction Next(Need need, Player mother, AutoplayView view) =>
        ItemsManager.Instance.Get(Bed.UpgradeName) is { } bed && bed.IsAlive()
            ? PlayerAction.Tap(view.TapPoint(bed.SceneObject), "lie down on the bed")
            : PlayerAction.Wait("there is no bed");
}
