using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Characters.Commands;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The lemonade maker's breakable part. Besides the repair need, the story and the tutorials break
/// and repair it with the named events "BrokeLemonator" (optional int "Type") and
/// "RepairLemonator". While the husband works on it, a tap on the machine is a tap on him.
/// </summary>
public sealed class BrokableLemonator : BrokableWithAnimations
{
    /// <summary>The machine's tap area, forwarded to the husband while he repairs it.</summary>
    public Clickable? provider;

    private readonly Action<string, IDataProvider?> brokeEvent;
    private readonly Action<string, IDataProvider?> repairEvent;

    public BrokableLemonator()
    {
        brokeEvent = (_, data) =>
        {
            var type = -1;
            if (data is null || !data.Has("Type", ref type)) type = -1;
            targetBrokeType = type;
            CustomDebug.LogError("[Lemo] Broke " + targetBrokeType);
            Broke();
        };
        repairEvent = (_, _) => Repair();
    }

    /// <summary>The kind of fault the story asked for; only traced.</summary>
    public int targetBrokeType { get; private set; } = -1;

    protected override string LoopClip => "mechanics_broken_lemonator_loop";

    protected override string TriggerClip => "mechanics_broken_lemonator_trigger";

    public override void OnStart()
    {
        base.OnStart();
        EventDelegate.GetEvent("BrokeLemonator").AddListener(brokeEvent);
        EventDelegate.GetEvent("RepairLemonator").AddListener(repairEvent);
    }

    public override void StartRepair(Character? ch)
    {
        if (ch.IsAlive() && provider.IsAlive()) provider.Set(ch.SceneObject);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventDelegate.GetEvent("BrokeLemonator").RemoveListener(brokeEvent);
        EventDelegate.GetEvent("RepairLemonator").RemoveListener(repairEvent);
    }

    protected override void OnRepaired()
    {
        if (provider.IsAlive()) provider.Set(null);
        base.OnRepaired();
    }
}
