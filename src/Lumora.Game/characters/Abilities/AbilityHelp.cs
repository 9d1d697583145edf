using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Characters.Abilities;

/// <summary>Starts helping a receiver of help; the interaction ends when the help is done (<see cref="Helped"/>) or aborted (<see cref="Aborted"/>).</summary>
public class AbilityHelp : Ability
{
    /// <summary>The completions waiting for the help in progress.</summary>
    public event Action<bool>? onFinish;

    public override Type? GetAbilityType() => typeof(AbilityHelp);

    public override bool Interact(IAbilityInterface abilityInterface, Action<bool> onFinish)
    {
        if (abilityInterface is InterfaceNeedHelp help && help.StartHelp(this))
        {
            this.onFinish += onFinish;
            return true;
        }
        CustomDebug.Log("Reurn false");
        return false;
    }

    /// <summary>The help is done: the waiting completions get true and are forgotten.</summary>
    public void Helped() => Complete(true);

    /// <summary>The help was broken off: the waiting completions get false and are forgotten.</summary>
    public void Aborted()
    {
        CustomDebug.Log("[AbilityHelp] Aborted");
        Complete(false);
    }

    private void Complete(bool result)
    {
        var waiting = onFinish;
        onFinish = null;
        waiting?.Invoke(result);
    }
}
