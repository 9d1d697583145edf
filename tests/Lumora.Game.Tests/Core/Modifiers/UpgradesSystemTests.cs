/*
 * Checks the registry that keeps the modifiers in force and passes them on to registered objects.
 * Registering an object resets it and then applies the modifiers in list order; applying a new
 * modifier reaches the objects already registered. The registry is a single scene component
 * reached through a static property and it survives scene loads, so it is cleared before and after
 * every test. Small private doubles write their calls to a shared journal, whose order is what
 * most assertions compare.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Modifiers;

namespace Lumora.Game.Tests.Core.Modifiers;

public class UpgradesSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    public UpgradesSystemTests()
    {
        Registry.Clear();
    }

    /// <summary>
    /// Asks for the instance on every use instead of storing it, so a test that destroys the
    /// registry gets the replacement afterwards.
    /// </summary>
    private static UpgradesSystem Registry => UpgradesSystem.Instance;

    public void Dispose()
    {
        // Clearing comes before the host is disposed, while the scene that holds the registry
        // component still exists.
        Registry.Clear();
        host.Dispose();
    }

    /// <summary>
    /// The id decides which modifiers replace each other, while the label tells two with the same
    /// id apart in the journal.
    /// </summary>
    private sealed class Modifier(string id, string label) : IModifier
    {
        public string ID => id;

        public override string ToString() => label;
    }

    /// <summary>Writes each reset and application into the shared journal, and may ask for the modifiers in force on reset.</summary>
    private sealed class Modifiable(string name, List<string> journal, bool reappliesOnReset = false) : IModifiable
    {
        public void Apply(IModifier upgrade) => journal.Add($"{name}.Apply({upgrade})");

        public void Reset()
        {
            journal.Add($"{name}.Reset");
            // Calls back into the registry during a reset, the way an object would that restores
            // its own modifiers.
            if (reappliesOnReset) UpgradesSystem.Instance.ApplyUpgrades(this);
        }
    }

    [Fact]
    public void AModifierAppliedBeforeRegistrationReachesTheObjectAfterItsReset()
    {
        var speed = new Modifier("BoosterSpeed", "speed");
        var oven = new Modifier("Oven", "oven");
        Registry.ApplyUpgrade(speed);
        Registry.ApplyUpgrade(oven);
        // Both modifiers are already in force, so registration alone produces the reset and the
        // two applications, in the order they were added.
        Registry.RegisterUpgradable(new Modifiable("a", journal));
        Assert.Equal(new[] { "a.Reset", "a.Apply(speed)", "a.Apply(oven)" }, journal);
    }

    [Fact]
    public void TheSameModifierTwiceIsOneEntryAppliedOnce()
    {
        Registry.RegisterUpgradable(new Modifiable("a", journal));
        journal.Clear();
        var m = new Modifier("Oven", "m");
        Registry.ApplyUpgrade(m);
        // The same instance a second time changes nothing: no further call reaches the object and
        // the list keeps one entry.
        Registry.ApplyUpgrade(m);
        Assert.Equal(new[] { "a.Apply(m)" }, journal);
        Assert.Single(Registry.AppliedUpgrades);
    }

    [Fact]
    public void ReplacingAModifierOfTheSameIdUndoesTheOldOneAndKeepsItsPlace()
    {
        var first = new Modifier("Oven", "oven1");
        var other = new Modifier("Sink", "sink");
        var second = new Modifier("Oven", "oven2");
        Registry.ApplyUpgrade(first);
        Registry.ApplyUpgrade(other);
        Registry.RegisterUpgradable(new Modifiable("a", journal));
        Registry.RegisterUpgradable(new Modifiable("b", journal));
        journal.Clear();

        // The list was oven1, sink. The new oven takes the first slot instead of going to the end,
        // and each object is reset before the whole list is applied again, since a reset is how
        // the old effect is taken away.
        Registry.ApplyUpgrade(second);
        Assert.Equal(new IModifier[] { second, other }, Registry.AppliedUpgrades);
        Assert.Equal(new[]
        {
            "a.Reset", "a.Apply(oven2)", "a.Apply(sink)",
            "b.Reset", "b.Apply(oven2)", "b.Apply(sink)",
        }, journal);
        Assert.DoesNotContain(journal, j => j.Contains("oven1"));
    }

    [Fact]
    public void RemoveUpgradeAloneLeavesTheObjectsAsTheyAreAndResetTakesTheEffectAway()
    {
        var m = new Modifier("Oven", "m");
        Registry.ApplyUpgrade(m);
        Registry.RegisterUpgradable(new Modifiable("a", journal, reappliesOnReset: true));
        journal.Clear();

        // Removal only changes the list; the object keeps the effect until someone resets it.
        Registry.RemoveUpgrade(m);
        Assert.Empty(journal);
        Assert.Empty(Registry.AppliedUpgrades);

        // The object asks for its modifiers during this reset, but the list is empty by now, so no
        // application follows the reset.
        Registry.Reset();
        Assert.Equal(new[] { "a.Reset" }, journal);
    }

    [Fact]
    public void ResetResetsEveryObjectInRegistrationOrder()
    {
        Registry.RegisterUpgradable(new Modifiable("a", journal));
        Registry.RegisterUpgradable(new Modifiable("b", journal));
        journal.Clear();
        Registry.Reset();
        Assert.Equal(new[] { "a.Reset", "b.Reset" }, journal);
    }

    [Fact]
    public void RegisteringTwiceKeepsOneEntryButResetsAndAppliesTwice()
    {
        var m = new Modifier("Oven", "m");
        Registry.ApplyUpgrade(m);
        var a = new Modifiable("a", journal);
        Registry.RegisterUpgradable(a);
        // The list keeps one entry, yet the second call repeats the reset and the application,
        // which makes four journal lines.
        Registry.RegisterUpgradable(a);
        Assert.Single(Registry.Upgradables);
        Assert.Equal(new[] { "a.Reset", "a.Apply(m)", "a.Reset", "a.Apply(m)" }, journal);

        Registry.UnRegisterUpgradable(a);
        // A second removal and a null registration must both pass quietly. With nothing
        // registered, the new modifier reaches no one and the journal stays at four lines.
        Registry.UnRegisterUpgradable(a);
        Registry.RegisterUpgradable(null);
        Registry.ApplyUpgrade(new Modifier("Sink", "n"));
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void ApplyUpgradesNeitherResetsNorRegisters()
    {
        Registry.ApplyUpgrade(new Modifier("Oven", "m"));
        Registry.ApplyUpgrades(new Modifiable("a", journal));
        Assert.Equal(new[] { "a.Apply(m)" }, journal);
        Assert.Empty(Registry.Upgradables);
    }

    [Fact]
    public void AnObjectThatLeavesDuringTheWalkIsNotChangedAgainAndAFaultyOneIsLogged()
    {
        var b = new Modifiable("b", journal);
        // The first object in the walk removes the second and then throws. The walk must skip b,
        // log the error and still reach c, so it can neither trust a list taken at the start nor
        // stop at an exception.
        var leaving = new Leaving(() => Registry.UnRegisterUpgradable(b));
        Registry.RegisterUpgradable(leaving);
        Registry.RegisterUpgradable(b);
        Registry.RegisterUpgradable(new Modifiable("c", journal));
        journal.Clear();

        using var log = new Lumora.Engine.Diagnostics.LogCapture();
        Registry.ApplyUpgrade(new Modifier("Oven", "m"));
        Assert.Equal(new[] { "c.Apply(m)" }, journal);
        Assert.Contains(log.Messages(Lumora.Engine.Diagnostics.LogLevel.Error), l => l.Contains("[Upgrade] Apply Oven"));
    }

    private sealed class Leaving(Action onApply) : IModifiable
    {
        public void Apply(IModifier upgrade)
        {
            onApply();
            throw new InvalidOperationException("broken picture");
        }

        public void Reset()
        {
        }
    }

    [Fact]
    public void ADestroyedComponentIsDroppedInsteadOfChanged()
    {
        var part = host.Scene.CreateObject("Bed").AddComponent<PartOfHouse>();
        Registry.RegisterUpgradable(part);
        // Destroyed without being unregistered, so the registry has to notice it by itself at the
        // next modifier.
        host.Scene.DestroyImmediate(part.SceneObject);
        Registry.ApplyUpgrade(new Modifier("Bed", "m"));
        // The single count comes from the reset at registration; the later ApplyUpgrade adds none
        // and drops the entry.
        Assert.Equal(1, part.Applied);
        Assert.Empty(Registry.Upgradables);
    }

    private sealed class PartOfHouse : Component, IModifiable
    {
        public int Applied;

        public void Apply(IModifier upgrade) => Applied++;

        // Counted as an application too, so the test sees every call the registry makes.
        public void Reset() => Applied++;
    }

    [Fact]
    public void ARegistryPlacedUnderAnotherObjectLeavesItBehindAtASceneLoad()
    {
        // The constructor already brought a registry into being; it has to go so that the one
        // placed by hand can become the instance.
        host.Scene.DestroyImmediate(Registry.SceneObject);
        var assembler = host.Scene.CreateObject("Assembler");
        var placed = host.Scene.CreateObject("Upgrades", assembler).AddComponent<UpgradesSystem>();
        var registry = Registry;
        Assert.Same(placed, registry);
        // The registry has been moved out from under its parent to the root; the scene load below
        // therefore destroys the assembler but not the registry.
        Assert.Null(registry.SceneObject.Parent);
        host.App.Scenes.LoadObjects("next", Array.Empty<SceneObject>());
        Assert.False(assembler.IsAlive());
        Assert.True(registry.IsAlive());
    }

    [Fact]
    public void TheRegistryIsOneObjectThatOutlivesSceneLoadsUntilCleared()
    {
        var registry = Registry;
        Registry.ApplyUpgrade(new Modifier("Oven", "m"));
        host.App.Scenes.LoadObjects("next", Array.Empty<SceneObject>());
        Assert.Same(registry, Registry);
        Assert.True(registry.IsAlive());
        Assert.Single(Registry.AppliedUpgrades);
        // Scene loads keep the modifiers, so only an explicit clear empties the list.
        Registry.Clear();
        Assert.Empty(Registry.AppliedUpgrades);
    }
}
