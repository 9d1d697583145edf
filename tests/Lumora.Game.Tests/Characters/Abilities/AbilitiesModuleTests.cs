/*
 * Checks when the abilities module publishes its providers on a data bus, and how a use and a walk
 * report their completion. Each test builds an AbilitiesFixture, puts the abilities it needs on
 * the recording mother and reads back what the callbacks delivered. Time moves only when the host
 * is stepped, so an assertion placed before a step shows what happened within the call itself.
 */
using System.Numerics;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Core.Bus;
using Lumora.Game.Tests.Characters.Navigation;

namespace Lumora.Game.Tests.Characters.Abilities;

public class AbilitiesModuleTests
{
    [Fact]
    public void The_module_publishes_the_system_at_once_and_the_mother_and_her_abilities_once_she_exists()
    {
        using var f = new AbilitiesFixture(startMother: false);
        var collect = f.Ability<AbilityCollect>();
        var bus = new DataBus();
        var module = f.Scene.CreateObject("AbilitiesModule").AddComponent<AbilitiesModule>();
        module.abilities = f.System;

        module.Connect(bus);
        module.Initialize();
        AbilitiesSystem? published = null;
        bus.Get<AbilitiesSystem>(AbilitiesModule.ProviderName, s => published = s);
        Assert.Same(f.System, published);
        // The mother is still disabled, so stepping alone must not make the module ready.
        // Readiness follows from her start, not from the number of frames that have passed.
        f.Host.Step(3);
        Assert.False(module.Ready);
        Assert.False(bus.HasProvider<Player>(AbilitiesModule.PlayerProviderName));

        f.Mother.Enabled = true;
        f.Host.Step(2);

        Assert.True(module.Ready);
        Player? player = null;
        bus.Get<Player>(AbilitiesModule.PlayerProviderName, p => player = p);
        Assert.Same(f.Mother, player);
        Assert.Equal(new IAbility[] { collect }, f.System.abilities);
    }

    [Fact]
    public void Using_an_object_plays_the_mothers_animation_and_completes_at_its_end()
    {
        using var f = new AbilitiesFixture();
        f.Ability<AbilityToilet>();
        var toilet = f.Scene.CreateObject("Toilet").AddComponent<InterfaceUseItem>();
        toilet.itemName = "Toilet";
        var results = new List<bool>();

        Assert.True(f.Interact(toilet.SceneObject, results).Started);

        // The recording mother calls onFinish inside PlayAnimation, so the result is already there
        // without a step.
        Assert.Equal(new[] { "play" }, f.Mother.calls);
        Assert.Equal(new[] { true }, results);
    }

    [Fact]
    public void Walking_up_sends_the_agent_to_the_interface_and_completes_on_arrival()
    {
        using var f = new AbilitiesFixture();
        var walk = f.Ability<AbilityWalkUp>();
        walk.agent = f.Mother.SceneObject.AddComponent<Agent>();
        walk.agent.navigator = new StraightNavigator();
        var spot = f.Scene.CreateObject("Window");
        spot.Transform.Position = new Vector3(2, 0, 0);
        spot.AddComponent<InterfaceWalkUp>();
        var results = new List<bool>();

        Assert.True(f.Interact(spot, results).Started);
        // The request is accepted at once but not yet completed: the true may come only after the
        // agent has walked the two units to the window.
        Assert.Empty(results);
        f.Host.StepUntil(() => results.Count > 0, 100);

        Assert.Equal(new[] { true }, results);
        Assert.Equal(2f, f.Mother.Transform.Position.X, 3);
    }
}
