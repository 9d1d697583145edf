using Lumora.Engine.Events;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>A breakable part whose fault shows as every one of its animations, with authored reactions to the break and the repair (the TV set, the lemonade maker).</summary>
public abstract class BrokableWithAnimations : Brokable
{
    public List<SceneObject> animations = new();

    public CallList onBroke = new(), onRepair = new();

    protected override void ShowBroken()
    {
        CustomDebug.LogWarning("Broke");
        SetAnimations(true);
    }

    protected override void ShowRepaired() => SetAnimations(false);

    protected override void OnBroke() => onBroke.Invoke();

    protected override void OnRepaired() => onRepair.Invoke();

    private void SetAnimations(bool on)
    {
        foreach (var a in animations)
            if (a.IsAlive()) a.SetActive(on);
    }
}
