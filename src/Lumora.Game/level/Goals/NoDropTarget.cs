using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Needs;

namespace Lumora.Game.Levels.Goals;

/// <summary>The extra goal of dropping nothing the mother carries (the baby and the magic lamp excepted); it hears the player's named event "OnItemDropped".</summary>
public sealed class NoDropTarget : WatchTarget
{
    /// <summary>The named event the player triggers on every drop, with "Item".</summary>
    public const string DroppedEvent = "OnItemDropped";

    /// <summary>The bonus the winner panel adds for this goal of a won level.</summary>
    public int priceAdditionalGoal;

    private readonly Action<string, IDataProvider?> onDropped;

    public NoDropTarget() => onDropped = OnItemDropped;

    public int PriceAdditionalGoal => priceAdditionalGoal;

    /// <summary>Failed in this arming.</summary>
    public bool loose => failed;

    protected override void Subscribe(IDataBus bus)
    {
        var dropped = EventDelegate.GetEvent(DroppedEvent);
        dropped.RemoveListener(onDropped);
        dropped.AddListener(onDropped);
    }

    public override void Reset()
    {
        CustomDebug.Log("[LevelTarget] Reset");
        EventDelegate.GetEvent(DroppedEvent).RemoveListener(onDropped);
        base.Reset();
    }

    protected override void OnContinue(GameActions action, IDataProvider? data)
    {
        CustomDebug.Log("[LevelTarget] Continue");
        base.OnContinue(action, data);
    }

    private void OnItemDropped(string name, IDataProvider? data)
    {
        var item = data?.Get<Item?>("Item");
        var present = item.IsAlive();
        CustomDebug.Log("[LevelTarget] Item droped " + present + " " + loose);
        if (!present || item!.GetComponent<Baby>() is not null || item is Lollipop) return;
        Fail();
    }
}
