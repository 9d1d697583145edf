/*
 * Pins down the static rules engine, which joins named conditions, actions and objects into rules.
 * Condition rules and condition-action pairs are evaluated on each frame by a RulesUpdater object
 * in the scene, so tests advance them with host.Step, while events and complex rules run only when
 * TriggerEvent is called. Declared entities and rules are checked once, on the first frame.
 * Results are collected in seen, and diagnostics in the log capture.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Rules.Common;
using RulesEngine = Lumora.Game.Rules.Common.Rules;

namespace Lumora.Game.Tests.Rules.Common;

public sealed class RulesTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new();
    private readonly List<string> seen = new();

    public RulesTests()
    {
        ClearAll();
        // An empty scene is enough: the engine puts its updater there itself, and what the tests
        // register belongs to this scene.
        host.App.Scenes.LoadObjects("Rules", Array.Empty<SceneObject>());
    }

    public void Dispose()
    {
        host.Dispose();
        ClearAll();
        log.Dispose();
    }

    /// <summary>
    /// Rules refer to the other three registries by name, so all four are cleared together; a
    /// leftover condition or action would otherwise bind to a rule of the next test.
    /// </summary>
    private static void ClearAll()
    {
        RulesEngine.Clear();
        ActionDelegate.Clear();
        ConditionDelegate.Clear();
        ObjectDelegate.Clear();
    }

    [Fact]
    public void AnIfRuleRunsItsActionOncePerFrameWhileItsConditionHolds()
    {
        var holds = true;
        ConditionDelegate.AddTo("Hungry", () => holds);
        ActionDelegate.RegisterAction("Feed", () => seen.Add("feed"));
        // Naming the same action twice adds it once: three frames give three entries, not six.
        RulesEngine.If("Hungry").Then("Feed").Then("Feed");

        host.Step(3);
        holds = false;
        host.Step(2);

        Assert.Equal(3, seen.Count);
        Assert.Single(host.Scene.Roots, o => o.Name == "RulesUpdater");
    }

    [Fact]
    public void ARuleWithoutActionsSaysSoOnceAndRunsNothing()
    {
        // The predicate records being asked, and seen stays empty: a rule without actions is
        // skipped before its condition is evaluated.
        ConditionDelegate.AddTo("Hungry", () =>
        {
            seen.Add("asked");
            return true;
        });
        RulesEngine.If("Hungry");

        host.Step(10);

        Assert.Empty(seen);
        Assert.Equal(new[] { "No condition or actions found for Hungry" }, log.Messages(LogLevel.Log));
    }

    [Fact]
    public void AnEventRunsItsActionsAtEachTriggerAndOnlyThen()
    {
        // The actions are named before they are registered; the rule holds their entries and finds
        // the actions when the event is triggered.
        RulesEngine.On("DingDong").Do("Open").AddListener("Greet");
        ActionDelegate.RegisterAction("Open", () => seen.Add("open"));
        ActionDelegate.RegisterAction("Greet", () => seen.Add("greet"));
        RulesEngine.When("Silent").AddNote("Nobody answers");

        host.Step();
        RulesEngine.TriggerEvent("DingDong");
        RulesEngine.TriggerEvent("DingDong");
        // An event nobody declared is ignored without a message, whereas Silent, declared but
        // without actions, logs that fact and its notes.
        RulesEngine.TriggerEvent("Nothing");
        RulesEngine.TriggerEvent("Silent");
        // Do is meant for events, so on an If rule it adds no action and logs a line instead.
        RulesEngine.If("Hungry").Do("Open");

        Assert.Equal(new[] { "open", "greet", "open", "greet" }, seen);
        Assert.Empty(RulesEngine.If("Hungry").Actions);
        Assert.Equal(
            new[] { "There is no actions for Silent rule implemented", "Rule notes:", "Nobody answers", "Rule Hungry is not an event" },
            log.Messages(LogLevel.Log));
    }

    [Fact]
    public void DeclarationsAreCheckedOnTheFirstFrameOnlyAndEachWarnsOnce()
    {
        RulesEngine.ThereIsA("Home").AddNote("The house the family lives in");
        RulesEngine.AddRule("CharactersHaveNeeds");
        RulesEngine.ThereAre("Characters");
        RulesEngine.Implement("Characters", () => seen.Add("characters"));
        RulesEngine.Implement("Characters", ActionDelegate.RegisterAction("SpawnCast", () => seen.Add("spawn")));
        // An implementation without a declaration does not run and is not reported either.
        RulesEngine.Implement("NeverDeclared", () => seen.Add("never"));

        host.Step(5);
        // Declared after the first frame, so the check has already passed and no warning about it
        // appears.
        RulesEngine.ThereIsA("Late");

        host.Step(5);
        // The registered action runs before the plain callback, although the callback was given
        // first.
        Assert.Equal(new[] { "spawn", "characters" }, seen);
        Assert.Equal(
            new[]
            {
                "Entity \"Home\" is not implemented", "Entity notes:", "The house the family lives in",
                "Rule \"CharactersHaveNeeds\" is not implemented", "Rule notes:",
            },
            log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void PairsOfConditionsAndActionsRunEveryFrameTheirConditionHolds()
    {
        var holds = true;
        RulesEngine.AddRule(() => holds, () => seen.Add("plain"));
        ConditionDelegate.AddTo("Lit", () => holds);
        var lit = ConditionDelegate.GetCondition("Lit");
        RulesEngine.AddRule(lit, ActionDelegate.RegisterAction("Glow", () => seen.Add("named")));
        // A condition takes one action in this table: the second is refused with an error and
        // Flicker does not run.
        RulesEngine.AddRule(lit, ActionDelegate.RegisterAction("Flicker", () => seen.Add("second")));

        host.Step(2);
        holds = false;
        host.Step();

        Assert.Equal(new[] { "plain", "named", "plain", "named" }, seen);
        Assert.Equal(new[] { "Condition Lit already has an action" }, log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheSameThreeNamesGiveTheSameComplexRuleOutsideTheOtherTables()
    {
        var rule = RulesEngine.If("Mother", "Takes", "Cup");

        Assert.Same(rule, RulesEngine.If("Mother", "Takes", "Cup"));
        Assert.IsType<RulesEngine.ComplexRule>(rule);
        // The type is empty for a working complex rule too, so it cannot tell one from the rule
        // returned for an absent name; the class can.
        Assert.Equal(RulesEngine.RuleType.empty, rule.type);
        // Then with a single name leaves a complex rule unchanged. Its actions need the form with
        // an object, a method and an optional second object.
        Assert.Same(rule, rule.Then("Wash"));
        Assert.Empty(rule.Actions);
        Assert.Equal(RulesEngine.RuleType.empty, RulesEngine.If("Mother", "", "Cup").type);
    }

    [Theory]
    [InlineData("Cup", "Mother", "Cup got Mother")]
    [InlineData("Mother", "Cup", "Mother got Cup")]
    [InlineData("Sink", "Tap", "Sink got Tap")]
    [InlineData("Cup", "", "Cup alone")]
    [InlineData("Sink", "", "Sink alone")]
    public void AComplexRuleCallsTheNamedMethodOfTheActingObject(string o3, string o4, string expected)
    {
        var mother = ObjectDelegate.RegisterObject("Mother", new object());
        var cup = ObjectDelegate.RegisterObject("Cup", new object());
        ObjectDelegate.RegisterObject("Tap", new object());
        // Each name gets both forms of Wash, so the expected text shows which one was picked: an
        // empty o4 selects the form without an argument. Sink has methods but no object, and Tap
        // an object but no methods.
        foreach (var name in new[] { "Mother", "Cup", "Sink" })
        {
            ObjectDelegate.Get(name).RegisterMethod<ObjectDelegate>("Wash", other => seen.Add(name + " got " + (string?)other));
            ObjectDelegate.Get(name).RegisterMethod("Wash", () => seen.Add(name + " alone"));
        }
        RulesEngine.If("Mother", "Takes", "Cup").Then(o3, "Wash", o4);

        // The event name is the rule's three names joined together. The Sink rows show that the
        // acting object is found by name and need not be one of the two passed here.
        RulesEngine.TriggerEvent("MotherTakesCup", mother, cup);

        Assert.Equal(new[] { expected }, seen);
    }

    [Fact]
    public void AnUnloadOfTheSceneDropsThePlainCallbacksItsObjectsGave()
    {
        RulesEngine.AddRule(() => true, () => seen.Add("old"));
        RulesEngine.ThereIsA("Home");
        // The load below drops this callback but keeps the declaration of Home. The first frame
        // runs only in the next scene, so the check there finds Home without an implementation and
        // warns.
        RulesEngine.Implement("Home", () => seen.Add("old home"));

        host.App.Scenes.LoadObjects("Next", Array.Empty<SceneObject>());
        host.Step(3);

        Assert.Empty(seen);
        // The next scene has an updater of its own, and just one, so rules go on being evaluated
        // once per frame.
        Assert.Single(host.Scene.Roots, o => o.Name == "RulesUpdater");
        Assert.Contains("Entity \"Home\" is not implemented", log.Messages(LogLevel.Warning));
    }
}
