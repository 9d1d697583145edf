/*
 * Checks that an upgrade gives its target as the modifier ID and returns the parameter value
 * stored in it, and that Upgradable accepts a reset but throws on Apply.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Tests.Core.Modifiers;

public class UpgradeTests
{
    [Fact]
    public void TheTargetIsTheIdAndTheListCarriesTheValues()
    {
        var upgrade = new SceneObject("Speed").AddComponent<Upgrade>();
        upgrade.target = "BoosterSpeed";
        upgrade.SetParameter(Parameter.Speed, 1.5f);
        IModifier m = upgrade;
        Assert.Equal("BoosterSpeed", m.ID);
        // The fallback is 0, so reading 1.5 proves that the stored value was found.
        Assert.Equal(1.5f, upgrade.GetParameterValue(Parameter.Speed, 0f));
        upgrade.WhatInside();
    }

    [Fact]
    public void UpgradableRefusesToApply()
    {
        var upgradable = new SceneObject("Old").AddComponent<Upgradable>();
        upgradable.Reset();
        Assert.Throws<NotImplementedException>(() => upgradable.Apply(new SceneObject("U").AddComponent<Upgrade>()));
    }
}
