/*
 * Checks what the rule catalogues put into the GameRules registry when they are defined alone,
 * with no scene and almost nothing implemented. The tests look rules up by name with Find, or from
 * the action side with WaitingFor, which lists the rules still lacking that action. Definitions
 * merge by name into one static registry, so it is cleared around each test to keep counts and
 * order predictable.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Rules.Design;

namespace Lumora.Game.Tests.Rules.Design;

public sealed class RuleCatalogueTests : IDisposable
{
    private readonly LogCapture log = new();

    public RuleCatalogueTests() => GameRules.Clear();

    public void Dispose()
    {
        GameRules.Clear();
        log.Dispose();
    }

    [Fact]
    public void TheFullCatalogueGathersTheSatisfiedNeedIntoOneRuleWithFourActionsAndThreeDescriptions()
    {
        new FullRules().Define();

        var satisfied = GameRules.Find("CharacterNeedSatisfied")!;
        // All four actions wait on the same rule object, and on no other rule.
        foreach (var action in new[] { "CharacterNeedSuccess", "ReceiveHappinessPoints", "ReceiveSmile", "ReceiveExtraHappinessPoints" })
            Assert.Equal(new[] { satisfied }, GameRules.WaitingFor(action));
        Assert.Equal(3, satisfied.Descriptions.Count);
        Assert.Equal("Получение бонусной улыбки и дополнительных очков Счастья, если желание было выполнено быстро (осталось более 85% времени).", satisfied.Descriptions[2]);
        // A need met with over 85 percent of its time left is covered by the third description
        // above, so no separate rule may exist for it.
        Assert.Null(GameRules.Find("NeedTimerIsOver85"));
        Assert.Equal(new[] { "AllCharactersNeedsSatisfied", "GlobalLevelTimerFinished" }, GameRules.WaitingFor("CheckGlobalLevelTarget").Select(r => r.name));
        // This name serves as an action of one rule and as a rule in its own right; the two
        // lookups do not mix.
        Assert.Equal(new[] { "PlayerClickOnUpgradeDeliveryTimer" }, GameRules.WaitingFor("UpgradeDeliveryTimerIsOver").Select(r => r.name));
        Assert.NotNull(GameRules.Find("UpgradeDeliveryTimerIsOver"));
    }

    [Fact]
    public void EveryElementOfTheFullCatalogueButTheTwoTargetChecksIsDescribed()
    {
        new FullRules().Define();

        // The two exempt rules are those that wait for CheckGlobalLevelTarget.
        Assert.All(GameRules.All.Where(r => r.name is not ("AllCharactersNeedsSatisfied" or "GlobalLevelTimerFinished")), r => Assert.NotEmpty(r.Descriptions));
        Assert.Equal("Игровая сцена - дом.", GameRules.Find("Home")!.Descriptions.Single());
        Assert.Equal("Персонаж под управлением игрока.", GameRules.Find("PlayerCharacter")!.Descriptions.Single());
    }

    [Fact]
    public void BothCataloguesMeetInTheRulesTheyShare()
    {
        new FullRules().Define();
        new BaseRules().Define();

        // Both catalogues add to a rule of the same name, so a single entry here means that they
        // met in one rule instead of making two.
        Assert.Equal(new[] { "NewNeedAppear" }, GameRules.WaitingFor("ShowNeedTimer").Select(r => r.name));
        Assert.Equal(new[] { "PlayerClickAnItem" }, GameRules.WaitingFor("PlayerWalkToTheItem").Select(r => r.name));
        Assert.NotNull(GameRules.Find("OtherCharacters"));
        Assert.Single(GameRules.All, r => r.name == "Home");
    }

    [Fact]
    public void DefiningTheCatalogueAgainAddsOnlyRepeatedDescriptions()
    {
        new FullRules().Define();
        // Copied into lists before the second Define, so that the comparison is with the earlier
        // state and not with a live view of the new one.
        var names = GameRules.All.Select(r => r.name).ToList();
        var waiting = GameRules.WaitingFor("CharacterNeedFail").ToList();

        new FullRules().Define();

        Assert.Equal(names, GameRules.All.Select(r => r.name));
        Assert.Equal(waiting, GameRules.WaitingFor("CharacterNeedFail"));
        // Rules and actions merge by name, but descriptions are appended without a check for
        // repeats, so 3 become 6.
        Assert.Equal(6, GameRules.Find("CharacterNeedSatisfied")!.Descriptions.Count);
    }

    [Fact]
    public void StartingTheFullCatalogueAloneWarnsThatNothingIsImplemented()
    {
        new FullRules().Define();

        GameRules.StartGame();

        // The warnings must come in the order in which All lists the rules, one for each.
        var expected = GameRules.All.Select(r => "Rule " + r.name + " not implemented").ToList();
        Assert.Equal(expected, log.Messages(LogLevel.Warning));
        // Pins the size of the full catalogue at 54 rules; adding or removing one there means
        // changing this sum.
        Assert.Equal(28 + 26, expected.Count);
    }
}
