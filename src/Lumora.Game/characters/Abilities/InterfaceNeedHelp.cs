using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Characters.Abilities;

/// <summary>Hands the mother's help to the first receiver of help (<see cref="INeedHelp"/>) on this object or its active children that accepts it.</summary>
public class InterfaceNeedHelp : AbilityInterface
{
    /// <summary>The ability helping now, or null.</summary>
    public AbilityHelp? helper;

    public bool log;

    public override Type? GetAbilityType() => typeof(AbilityHelp);

    public override bool StartInteraction(IAbility ability, Action<bool> onFinish) => ability.Interact(this, onFinish);

    /// <summary>True when a receiver accepted; its end, whatever its result, completes the helper with success.</summary>
    public bool StartHelp(AbilityHelp h)
    {
        foreach (var receiver in SceneObject.GetComponentsInChildren<INeedHelp>())
        {
            if (!receiver.StartHelp(h, OnHelpEnded)) continue;
            helper = h;
            return true;
        }
        return false;
    }

    /// <summary>Breaks the help off: the receiver and the helper are told, and the helper forgotten.</summary>
    public void StopHelp()
    {
        SceneObject.GetComponentInChildren<INeedHelp>()?.Aborted();
        var h = helper;
        helper = null;
        h?.Aborted();
    }

    protected override void Update()
    {
        if (!log) return;
        CustomDebug.Log("Update " + helper);
        if (helper is not null) CustomDebug.Log("Dist " + System.Numerics.Vector3.Distance(helper.Transform.Position, Transform.Position));
    }

    private void OnHelpEnded(bool result)
    {
        var h = helper;
        helper = null;
        h?.Helped();
    }
}
