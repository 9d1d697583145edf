using Lumora.Engine.Events;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>The TV set's breakable part: broken, every fault animation shows.</summary>
public sealed class BrokableTV : Brokable
{
    public List<SceneObject> animations = new();

    public CallList onBroke = new(), onRepair = new();

    protected override string LoopClip => "mechanics_broken_tv_loop";

    protected override string TriggerClip => "mechanics_broken_tv_trigger";

    protected override void ShowBroken()
    {
        CustomDebug.LogWarning("Broke");
        foreach (var a in animations)
            if (a.IsAlive()) a.SetActive(true);
    }

    protected override void ShowRepaired()
    {
        foreach (var a in animations)
            if (a.IsAlive()) a.SetActive(false);
    }

    protected override void OnBroke() => onBroke.Invoke();

    protected override void OnRepaired() => onRepair.Invoke();
}
