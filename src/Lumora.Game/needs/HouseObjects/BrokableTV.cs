namespace Lumora.Game.Needs.HouseObjects;

/// <summary>The TV set's breakable part: broken, every fault animation shows.</summary>
public sealed class BrokableTV : BrokableWithAnimations
{
    protected override string LoopClip => "mechanics_broken_tv_loop";

    protected override string TriggerClip => "mechanics_broken_tv_trigger";
}
