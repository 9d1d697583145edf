using Lumora.Engine.Events;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Characters.Abilities;

/// <summary>The interface through which the mother takes the item on this object into a hand; refuses while disabled.</summary>
public class InterfaceCollect : AbilityInterface
{
    /// <summary>Traces each start.</summary>
    public bool log;

    /// <summary>Authored calls made when an interaction starts.</summary>
    public CallList onStartInteraction = new();

    public override Type? GetAbilityType() => typeof(AbilityCollect);

    /// <summary>The item to take: the one on this object.</summary>
    public virtual Item? GetItem() => GetComponent<Item>();

    public override bool StartInteraction(IAbility ability, Action<bool> onFinish)
    {
        if (!Enabled)
        {
            CustomDebug.LogWarning("Not enabled");
            return false;
        }
        var started = ability.Interact(this, onFinish);
        if (log) CustomDebug.LogWarning("Start interaction " + started);
        if (started) onStartInteraction.Invoke();
        return started;
    }
}
