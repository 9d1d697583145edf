/*
 * Tests GameRules, a static registry in which a rule is found by name, given the names of its
 * actions, and joined to conditions, actions and bodies implemented elsewhere. Definition and
 * implementation may come in either order, and the tests try both. A discrete rule runs when its
 * condition turns true, a continuous one at each Check while its condition holds, and StartGame
 * runs the bodies and reports names known on one side only. The registry is cleared around each
 * test.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.States;
using Lumora.Game.Rules.Design;

namespace Lumora.Game.Tests.Rules.Design;

public sealed class GameRulesTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly List<string> seen = new();

    public GameRulesTests() => GameRules.Clear();

    public void Dispose()
    {
        GameRules.Clear();
        log.Dispose();
    }

    /// <summary>
    /// Writes rule, action and the Count of the data, as in Hungry:feed:2; when the rule has no
    /// data the last part is left out.
    /// </summary>
    private Action<string, IDataProvider?> Record(string action) => (rule, data) => seen.Add(rule + ":" + action + (data is null ? "" : ":" + data.Get<int>("Count")));

    [Fact]
    public void AnEmptyNameAnswersTheEmptyRuleWhoseActionsRunNowhere()
    {
        var rule = GameRules.If(string.Empty).Do("Cheer");
        GameRules.ImplementAction("Cheer", Record("cheer"));

        Assert.Same(GameRules.EmptyRule, rule);
        Assert.Same(rule, GameRules.While(string.Empty));
        Assert.Same(rule, GameRules.ThereIs(string.Empty));
        Assert.Equal(string.Empty, rule.name);
        // The empty rule does hold actions, so nothing being seen below comes from its condition
        // staying false, not from a lack of things to run.
        Assert.Equal(2, rule.Actions.Count);
        Assert.False(rule.condition!.Value);
        GameRules.StartGame();
        GameRules.Check();
        Assert.Empty(seen);
    }

    /// <summary>
    /// The first call fixes the kind of a name. If and When make it discrete, While makes it
    /// continuous, and asking for the other kind throws with the kind already set. The spelling in
    /// the second message is part of what is compared.
    /// </summary>
    [Theory]
    [InlineData(true, "Condition Rain already defined as discrete")]
    [InlineData(false, "Condition Rain already defined as continious")]
    public void ANameIsEitherDiscreteOrContinuous(bool discreteFirst, string message)
    {
        if (discreteFirst) GameRules.If("Rain");
        else GameRules.While("Rain");

        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            if (discreteFirst) GameRules.While("Rain");
            else GameRules.When("Rain");
        });

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void AnActionReachesEveryRuleThatAttachedItBeforeOrAfterItsImplementationOnce()
    {
        // Attached twice before the action exists, yet the rule ends up with one action; the late
        // rule below repeats this with the action already there.
        var early = GameRules.If("Hungry").Do("Feed").Do("Feed");
        var alsoEarly = GameRules.When("Thirsty").Then("Feed");
        GameRules.ImplementAction("Feed", Record("feed"));
        var late = GameRules.If("Sleepy").And("Feed").And("Feed");
        // Giving the same delegate again is accepted, which is why it is taken from the rule; a
        // fresh Record call would be a different delegate and throw, as below.
        GameRules.ImplementAction("Feed", early.Actions[0]);

        foreach (var rule in new[] { early, alsoEarly, late }) Assert.Single(rule.Actions);
        // An action leaves the waiting list as soon as it is implemented.
        Assert.Empty(GameRules.WaitingFor("Feed"));
        Assert.Equal("Action Feed already defined", Assert.Throws<InvalidOperationException>(() => GameRules.ImplementAction("Feed", Record("other"))).Message);
        Assert.Throws<ArgumentException>(() => GameRules.ImplementAction(string.Empty, Record("x")));
    }

    [Fact]
    public void ADiscreteRuleRunsItsActionsEachTimeItsConditionTurnsTrue()
    {
        var hungry = new Condition();
        var data = new DataBox("Count", 2);
        GameRules.If("Hungry").Do("Feed").Do("Smile");
        GameRules.ImplementAction("Feed", Record("feed"));
        GameRules.ImplementAction("Smile", Record("smile"));
        GameRules.ImplementCondition("Hungry", hungry, data);
        // Repeating the same condition must not subscribe the rule a second time, or each entry
        // below would come twice.
        GameRules.ImplementCondition("Hungry", hungry, data);

        hungry.Value = true;
        // Turning false runs nothing. The two turns to true run feed and smile each time, in the
        // order they were attached, which makes four entries.
        hungry.Value = false;
        hungry.Value = true;

        Assert.Equal(new[] { "Hungry:feed:2", "Hungry:smile:2", "Hungry:feed:2", "Hungry:smile:2" }, seen);
        Assert.True(GameRules.Find("Hungry")!.implemented);
        var error = Assert.Throws<InvalidOperationException>(() => GameRules.ImplementCondition("Hungry", new Condition(), data));
        Assert.Equal("There is another condition for Hungry", error.Message);
    }

    [Fact]
    public void AConditionImplementedBeforeItsRuleIsTakenOverAndDrivesTheRule()
    {
        var ringing = new Condition();
        // No rule has this name yet, so the condition is held until When asks for it. A second,
        // different one is refused already at this stage, with a message that lacks the word for
        // used once the rule exists.
        GameRules.ImplementCondition("DoorBell", ringing, null);
        GameRules.ImplementCondition("DoorBell", ringing, null);
        Assert.Equal("There is another condition DoorBell",
            Assert.Throws<InvalidOperationException>(() => GameRules.ImplementCondition("DoorBell", new Condition(), null)).Message);
        GameRules.ImplementAction("Open", Record("open"));

        // The rule picks up the waiting condition here, and with null data its entry has no count.
        GameRules.When("DoorBell").Do("Open");
        ringing.Value = true;

        Assert.Equal(new[] { "DoorBell:open" }, seen);
    }

    [Fact]
    public void AContinuousRuleRunsAtEveryCheckWhileItsConditionHolds()
    {
        var dark = new Condition();
        GameRules.While("Dark").Do("Lamp");
        GameRules.ImplementAction("Lamp", Record("lamp"));
        GameRules.ImplementCondition("Dark", dark, new DataBox("Count", 1));

        // The condition is still false, so this check adds nothing. Turning it true adds nothing
        // by itself either: the two entries come from the two checks after it.
        GameRules.Check();
        dark.Value = true;
        GameRules.Check();
        GameRules.Check();

        Assert.Equal(new[] { "Dark:lamp:1", "Dark:lamp:1" }, seen);
    }

    [Fact]
    public void StartGameReportsWhatIsMissingOnEitherSideAndRunsTheBodies()
    {
        // Each name but one is known on one side only: Home and Hungry are defined without an
        // implementation, Garden and Stray are implemented without a definition. Characters has
        // both, so its body runs and it gets no warning.
        GameRules.ThereIs("Home");
        GameRules.ThereAre("Characters");
        GameRules.ImplementRule("Characters", () => seen.Add("characters"));
        GameRules.ImplementEntity("Garden");
        GameRules.If("Hungry");
        GameRules.ImplementCondition("Stray", new Condition(), null);

        GameRules.StartGame();

        Assert.Equal(new[] { "characters" }, seen);
        Assert.Equal(
            new[] { "Rule Home not implemented", "Rule Garden not defined", "Rule Hungry not implemented", "Rule Stray not defined" },
            log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ASecondDifferentBodyForARuleIsAConflict()
    {
        // Kept in a variable because the same delegate may be given twice, whereas ImplementEntity
        // brings no such match and conflicts. After the failed call the first body is still in
        // place.
        Action body = () => { };
        GameRules.ImplementRule("Home", body);
        GameRules.ImplementRule("Home", body);

        Assert.Equal("Rules conflict for Home", Assert.Throws<InvalidOperationException>(() => GameRules.ImplementEntity("Home")).Message);
        Assert.Equal("Name can not be null", Assert.Throws<ArgumentException>(() => GameRules.ImplementRule(string.Empty, body)).Message);
        Assert.Same(body, GameRules.Find("Home")!.rule);
    }
}
