/*
 * Checks how the speed booster changes the mother and how a reset undoes its look. Figure
 * assembles her on a skeletal fixture with both skins, an agent of speed 2 and a hidden speed
 * effect, then steps once so that she has started. The tests apply an upgrade and read the agent's
 * speed, the skin and the effect.
 */
using Lumora.Engine.Animation.Skeletal;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Tests.Presentation.Animation;

namespace Lumora.Game.Tests.Characters;

public class MotherTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, as the tests do with a using
    /// declaration.
    /// </summary>
    private static (SkeletalFixture fixture, Mother mother, Agent agent) Figure()
    {
        var fixture = new SkeletalFixture();
        var definition = fixture.Player.skeleton!;
        // Both skins must be in the skeleton's definition before the step below, or there would be
        // nothing to switch to by name.
        definition.skins.Add(new SkeletonSkin { name = Mother.OwnSkin });
        definition.skins.Add(new SkeletonSkin { name = Mother.BoostersSkin });
        var figure = fixture.Player.SceneObject;
        var agent = figure.AddComponent<Agent>();
        agent.speed = 2f;
        var mother = figure.AddComponent<Mother>();
        mother.agent = agent;
        mother.animator = fixture.Animator;
        mother.speedVFX = fixture.Host.Scene.CreateObject("Speed");
        mother.speedVFX.SetActive(false);
        fixture.Step();
        return (fixture, mother, agent);
    }

    /// <summary>
    /// In the second row the booster carries no speed, so the agent keeps its 2 while skin and
    /// effect still change. In the third a speed of 3.5 is offered under another id, and nothing
    /// about her changes.
    /// </summary>
    [Theory]
    [InlineData(Mother.SpeedBoosterID, true, 3.5f, 3.5f, Mother.BoostersSkin)]
    [InlineData(Mother.SpeedBoosterID, false, 0f, 2f, Mother.BoostersSkin)]
    [InlineData("BoosterTime", true, 3.5f, 2f, Mother.OwnSkin)]
    public void Only_the_speed_booster_changes_her(string id, bool withSpeed, float speed, float expectedSpeed, string expectedSkin)
    {
        var (fixture, mother, agent) = Figure();
        using var _ = fixture;
        var booster = fixture.Host.Scene.CreateObject("Booster").AddComponent<Upgrade>();
        booster.target = id;
        if (withSpeed) booster.SetParameter(Parameter.Speed, speed);

        mother.Apply(booster);

        Assert.Equal(expectedSpeed, agent.speed);
        Assert.Equal(expectedSkin, fixture.Player.Skin);
        Assert.Equal(expectedSkin == Mother.BoostersSkin, mother.speedVFX!.ActiveSelf);
        Assert.False(mother.isActive);
    }

    [Fact]
    public void A_reset_takes_the_booster_off()
    {
        var (fixture, mother, _) = Figure();
        using var __ = fixture;
        var booster = fixture.Host.Scene.CreateObject("Booster").AddComponent<Upgrade>();
        booster.target = Mother.SpeedBoosterID;
        mother.Apply(booster);

        // Follows a booster without a speed parameter, so only the skin and the effect are checked
        // here, not the agent's speed.
        mother.Reset();

        Assert.Equal(Mother.OwnSkin, fixture.Player.Skin);
        Assert.False(mother.speedVFX!.ActiveSelf);
    }

    [Fact]
    public void She_registers_with_the_upgrades_system_on_start()
    {
        var (fixture, mother, _) = Figure();
        using var _ = fixture;
        Assert.Contains(mother, UpgradesSystem.Instance.Upgradables);
    }
}
