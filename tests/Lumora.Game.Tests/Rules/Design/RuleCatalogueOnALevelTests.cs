/*
 * Defines both rule catalogues over the shipped scene and implements all they ask for, to show
 * that each rule can be driven on a real level. Actions become recorders, discrete rules get a
 * plain Condition, and entities the level already has get a live check as their body. The level is
 * then played until its first need, which sets two conditions by itself; after that StartGame runs
 * the checks and the remaining conditions are set by hand. The catalogues have to be defined
 * first, because the lists to implement are read from the registry.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Rules.Design;
using Lumora.Game.Tests.Core.Startup;
using Condition = Lumora.Game.Core.States.Condition;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Rules.Design;

/// <summary>The design catalogue implemented over the shipped scene, headless, on the first level of house 1.</summary>
public sealed class RuleCatalogueOnALevelTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = WatchedStory.Seen(new MemoryStoredSettings()) });
    private readonly Assembler assembler;

    public RuleCatalogueOnALevelTests()
    {
        // Scene singletons and the rule registry live for the whole process, so both are reset
        // before anything is loaded.
        AssemblerFixture.ResetProcessState();
        GameRules.Clear();
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        // Not about the levels' tutorials: play starts as it does once they are over.
        LevelTutorials.Drop(host.App);
        assembler = host.Scene.FindFirst<Assembler>()!;
    }

    public void Dispose()
    {
        host.Dispose();
        GameRules.Clear();
        log.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    /// <summary>
    /// Null while no tasks module is active, which the entity checks read as not being there; two
    /// active modules would make SingleOrDefault throw.
    /// </summary>
    private TasksModule? Tasks => assembler.ActiveModules.OfType<TasksModule>().SingleOrDefault();

    private bool HasWallet(Wallet.CurrencyType currency) => host.Scene.FindAll<Wallet>().Any(w => w.currency == currency);

    // What of the design the running level already has, checked when the catalogue starts.
    private Dictionary<string, Func<bool>> LiveEntities() => new()
    {
        ["Home"] = () => House.instance.IsAlive(),
        ["PlayerCharacter"] = () => Player.instance.IsAlive() && CharactersManager.Instance.Get("Mother").IsAlive(),
        ["HomeCharacters"] = () => CharactersManager.Instance.All().Count(c => c.IsAlive()) >= 3,
        ["HomeLevelsArray"] = () => Tasks?.loadedLevel is not null,
        ["CharacterNeedGenerator"] = () => Tasks is { NeedsQueues.Count: > 0, gameOver: false },
        ["GlobalLevelTimer"] = () => LevelController.Instance.loadedLevel is not null,
        ["PlayerHands"] = () => Player.instance is { } mother && (mother.leftHand is null || mother.leftHand.IsAlive()),
        ["PlayerHappinessWallet"] = () => HasWallet(Wallet.CurrencyType.happiness),
        ["PlayerCrystalsWallet"] = () => HasWallet(Wallet.CurrencyType.crystals),
        ["PlayerLives"] = () => HasWallet(Wallet.CurrencyType.lifes),
    };

    [Fact]
    public void EachRuleOfTheCatalogueCanBeCheckedOnTheFirstLevelOfHouseOne()
    {
        new FullRules().Define();
        new BaseRules().Define();
        // Taken as a set before the actions are implemented, since an implemented action no longer
        // has rules waiting for it and the pairs would be lost.
        var expected = GameRules.RequestedActionNames.SelectMany(a => GameRules.WaitingFor(a).Select(r => r.name + ":" + a)).ToHashSet();
        var fired = new List<string>();
        // Walks a copy, because implementing an action can change the list of requested names
        // during the loop.
        foreach (var action in GameRules.RequestedActionNames.ToList()) GameRules.ImplementAction(action, (rule, _) => fired.Add(rule + ":" + action));
        // New conditions start false, so no action runs until the level or the test turns one
        // true.
        var conditions = GameRules.Discrete.ToDictionary(r => r.name, _ => new Condition());
        foreach (var (name, condition) in conditions) GameRules.ImplementCondition(name, condition, null);
        var live = LiveEntities();
        // Filled by the bodies when StartGame runs them, not while they are being registered.
        var found = new Dictionary<string, bool>();
        foreach (var entity in GameRules.Conditionless.Select(r => r.name).ToList())
        {
            // An entity with a live check records its answer; one without is only marked as
            // implemented, which keeps it out of the warnings.
            if (live.TryGetValue(entity, out var check)) GameRules.ImplementRule(entity, () => found[entity] = check());
            else GameRules.ImplementEntity(entity);
        }
        // Two conditions follow the level itself: its start and its first need.
        assembler.dataBus.OnSignal(GameActions.GameStarted, (_, _) => conditions["NewLevelStarts"].Value = true);

        Assert.True(host.StepUntil(() =>
        {
            // Evaluated anew at each step, for up to 600 steps, so the rule fires in the step
            // where a started need is first seen.
            conditions["NewNeedAppear"].Value = Tasks?.PlacedNeeds.Any(n => n.IsAlive() && n.started) == true;
            return conditions["NewNeedAppear"].Value;
        }, 600), "no need came up on the level");
        // Only the two conditions driven by the level are true so far, so precisely their actions
        // have run, in that order.
        Assert.Equal(new[] { "NewLevelStarts:GenerateAllHiddenObjectItems", "NewNeedAppear:ShowNeedTimer" }, fired);
        GameRules.StartGame();
        // NewLevelStarts and NewNeedAppear are already true; setting them again must not fire
        // them, or the distinct count below would fall short of the total.
        foreach (var condition in conditions.Values) condition.Value = true;
        GameRules.Check();

        // Catches a name in LiveEntities that no catalogue defines, as its check would never have
        // run.
        Assert.Equal(live.Keys.Order(), found.Keys.Order());
        Assert.All(found, f => Assert.True(f.Value, f.Key + " is not on the level"));
        Assert.Equal(expected, fired.ToHashSet());
        Assert.Equal(fired.Count, fired.Distinct().Count());
        // The warnings about missing or undefined rules begin with this word; other warnings are
        // let through, errors are not.
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.StartsWith("Rule ", StringComparison.Ordinal));
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
