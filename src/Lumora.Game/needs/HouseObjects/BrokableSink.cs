using Lumora.Engine.Events;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>The sink's breakable hose: broken, it shows the burst hose and its spray; repaired, the hose it had before.</summary>
public sealed class BrokableSink : Brokable
{
    public SpriteRenderer? hose;

    public Sprite? brokenHose, intactHose;

    /// <summary>The spray, inactive while intact.</summary>
    public SceneObject? animation;

    /// <summary>What the sink does when it breaks and when it is repaired.</summary>
    public CallList onBroke = new(), onRepair = new();

    protected override string LoopClip => "mechanics_broken_sink_loop";

    protected override string TriggerClip => "mechanics_broken_sink_trigger";

    protected override void ShowBroken()
    {
        if (hose.IsAlive())
        {
            intactHose = hose.Sprite;
            hose.Sprite = brokenHose;
        }
        if (animation.IsAlive()) animation.SetActive(true);
    }

    protected override void ShowRepaired()
    {
        if (hose.IsAlive()) hose.Sprite = intactHose;
        if (animation.IsAlive()) animation.SetActive(false);
    }

    protected override void OnBroke() => onBroke.Invoke();

    protected override void OnRepaired() => onRepair.Invoke();
}
