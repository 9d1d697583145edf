/*
 * Pins down the rules that abilities and interfaces share: the defaults of the base classes, the
 * matching by exact type, and the silence after a refusal. The private types override only what
 * they must, so the answers to the queries come from the base classes.
 */
using Lumora.Game.Characters.Abilities;

namespace Lumora.Game.Tests.Characters.Abilities;

public class ContractsTests
{
    private sealed class PlainAbility : Ability
    {
        public override bool Interact(IAbilityInterface abilityInterface, Action<bool> onFinish) => false;

        public override Type? GetAbilityType() => typeof(PlainAbility);
    }

    private sealed class PlainInterface : AbilityInterface
    {
        public override Type? GetAbilityType() => typeof(AbilityCollect);

        public override bool StartInteraction(IAbility ability, Action<bool> onFinish) => false;
    }

    /// <summary>
    /// Adds nothing to AbilityCollect; it exists so that its runtime type differs from the type
    /// PlainInterface asks for.
    /// </summary>
    private sealed class DerivedCollect : AbilityCollect
    {
    }

    [Fact]
    public void Queries_refuse_unless_overridden_and_the_base_rule_wants_the_exact_kind()
    {
        using var f = new AbilitiesFixture();
        var ability = f.Ability<PlainAbility>();
        var plain = f.Scene.CreateObject("Thing").AddComponent<PlainInterface>();

        Assert.False(plain.CanInteractBy(ability));
        Assert.False(ability.CanInteractWith(plain));
        Assert.True(plain.IsAppropriateAbility(f.Ability<AbilityCollect>()));
        // A subclass is not accepted in place of its base, so a new kind derived from
        // AbilityCollect would not match such an interface unless the rule is overridden.
        Assert.False(plain.IsAppropriateAbility(f.Ability<DerivedCollect>()));
        Assert.True(plain.SceneObject.AddComponent<InterfaceApplyItem>().IsAppropriateAbility(f.Ability<AbilityApplyItem>()));
    }

    [Fact]
    public void A_refused_request_is_followed_by_no_callback_from_the_abilities()
    {
        using var f = new AbilitiesFixture();
        var calls = 0;
        var collect = f.Ability<AbilityCollect>();
        // Has an interface but no item, need or helpee, so all three requests below have nothing
        // to work on.
        var empty = f.Scene.CreateObject("Empty").AddComponent<InterfaceCollect>();

        Assert.False(empty.StartInteraction(collect, _ => calls++));
        Assert.False(f.Ability<AbilitySatisfyNeed>().Interact(empty, _ => calls++));
        Assert.False(f.Ability<AbilityHelp>().Interact(empty, _ => calls++));

        // The return value alone tells of the refusal. An ability that also called back would give
        // the matcher's caller a second false.
        Assert.Equal(0, calls);
    }
}
