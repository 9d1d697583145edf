using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Characters.Abilities;

/// <summary>
/// The matcher of abilities and interfaces, and the registry of the mother's abilities (filled by
/// <see cref="AbilitiesModule"/>; the matcher itself reads the actor's components). It holds no
/// interaction state. Main thread only.
/// </summary>
public sealed class AbilitiesSystem : Component
{
    /// <summary>The registry of the player's abilities.</summary>
    public readonly List<IAbility> abilities = new();

    private static readonly Comparison<IAbility> byPriority = static (a, b) => b.priority.CompareTo(a.priority);

    private readonly List<IAbility> actorAbilities = new();
    private readonly List<IAbilityInterface> targetInterfaces = new();

    /// <summary>Raised with the accepting interface and the ability after an interaction has started.</summary>
    public event Action<IAbilityInterface, IAbility>? OnInteracted;

    public void AddAbility(IAbility ability)
    {
        if (ability is not null && !abilities.Contains(ability)) abilities.Add(ability);
    }

    public void RemoveAbility(IAbility ability) => abilities.Remove(ability);

    /// <summary>
    /// Tries the actor's abilities, highest priority first, against the target's interfaces in
    /// order, and starts the first pair whose type tokens match and whose interface accepts. True:
    /// <paramref name="onFinish"/> will come from the interaction. False: nothing accepted (or an
    /// object is missing), and <paramref name="onFinish"/> has already been called with false.
    /// <paramref name="info"/> gets a short text for traces.
    /// </summary>
    public bool Interact(SceneObject? actor, SceneObject? target, Action<bool>? onFinish, ref string info)
    {
        var finish = onFinish ?? (static _ => { });
        if (!actor.IsAlive() || !target.IsAlive())
        {
            info = "Object is null";
            finish(false);
            CustomDebug.Log("[AbilitySystem] return false");
            return false;
        }

        // Interactions may start others from their callbacks, so work on copies.
        var interfaces = CollectInterfaces(target);
        var actorSet = CollectAbilities(actor);
        foreach (var ability in actorSet)
        {
            foreach (var candidate in interfaces)
            {
                var abilityType = ability.GetAbilityType();
                var interfaceType = candidate.GetAbilityType();
                if (abilityType is null || abilityType != interfaceType)
                {
                    CustomDebug.Log("[AbilitySystem] skip " + abilityType?.Name + " " + interfaceType?.Name);
                    continue;
                }
                CustomDebug.Log("[AbilitySystem] Try interact " + abilityType.Name + " " + interfaceType.Name);
                if (candidate.StartInteraction(ability, finish))
                {
                    OnInteracted?.Invoke(candidate, ability);
                    info = "Interacted " + abilityType.Name + " " + interfaceType.Name;
                    return true;
                }
                CustomDebug.Log("[AbilitySystem] interaction filed ");
            }
        }
        info = "Not found";
        finish(false);
        return false;
    }

    private IAbilityInterface[] CollectInterfaces(SceneObject target)
    {
        targetInterfaces.Clear();
        if (target.GetComponent<IAbilityInterfacesProvider>() is { } provider) targetInterfaces.AddRange(provider.GetInterfaces());
        else target.GetComponentsInChildren(targetInterfaces);
        return targetInterfaces.ToArray();
    }

    private IAbility[] CollectAbilities(SceneObject actor)
    {
        actorAbilities.Clear();
        actor.GetComponentsInChildren(actorAbilities);
        var sorted = actorAbilities.ToArray();
        // A stable sort, so equal priorities keep their component order.
        var order = new int[sorted.Length];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (x, y) =>
        {
            var c = byPriority(sorted[x], sorted[y]);
            return c != 0 ? c : x.CompareTo(y);
        });
        var result = new IAbility[sorted.Length];
        for (var i = 0; i < order.Length; i++) result[i] = sorted[order[i]];
        return result;
    }
}
