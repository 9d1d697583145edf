/*
 * Drives scenarios through a headless host, frame by frame, and checks what is handed out, stored
 * and logged. Run puts a ProbeController, a step manager, an actualizer and a scenario manager on
 * one scene object, wires them and steps one frame. A test then sets a Probe's outcome and steps
 * further frames, so that the controller's tick ends the step, and reads the probe's counters, the
 * manager's Containers and the stored settings. Those settings belong to the test instance and
 * outlast a manager, so flags written before Run, or during an earlier Run, decide which scenarios
 * are due.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Tutorials.Scenarios;

namespace Lumora.Game.Tests.Tutorials.Scenarios;

/// <summary>The scenario framework: due scenarios, steps handed to controllers, completion stored per key, failure starting over.</summary>
public sealed class ScenarioTests : IDisposable
{
    private readonly MemoryStoredSettings stored = new();
    private readonly HeadlessHost host;

    public ScenarioTests()
    {
        host = new HeadlessHost(new ApplicationOptions { Settings = stored });
    }

    public void Dispose() => host.Dispose();

    /// <summary>A step that the test completes or fails by setting its outcome.</summary>
    private sealed class Probe : BaseScenarioStep
    {
        /// <summary>
        /// Null keeps the step running. True completes it and false fails it on the controller's
        /// next tick, which also sets the field back to null.
        /// </summary>
        public bool? outcome;
        public int begun, ticks, ended;
    }

    private sealed class OtherStep : BaseScenarioStep
    {
    }

    /// <summary>Runs probes: ends each one by the outcome the test gave it, in its tick.</summary>
    private sealed class ProbeController : ScenarioStepController<Probe>
    {
        public readonly List<string> ticked = new();

        protected override void BeginProcessing(Probe step) => step.begun++;

        protected override void Processing(Probe step)
        {
            step.ticks++;
            ticked.Add(step.Name);
            if (step.outcome is not { } done) return;
            // Cleared before the step is ended, because a failed scenario hands the same Probe out
            // again, and a leftover outcome would end that second run on its first tick.
            step.outcome = null;
            if (done) CompleteScenarioStep(step);
            else
            {
                // FailScenarioStep takes the key a step is held under and not the step itself, so
                // the key is found by comparing references.
                foreach (var pair in ValuesDictionary)
                    if (ReferenceEquals(pair.Value, step)) FailScenarioStep(pair.Key);
            }
        }

        protected override void EndProcessing(Probe step) => step.ended++;
    }

    private static Probe Step(string name) => new() { Name = name };

    private static Scenario Scenario(string key, Scenario[]? requires = null, params BaseScenarioStep[] steps) =>
        new() { Name = key, tutorialKey = key, requiredScenarios = requires ?? [], steps = steps };

    /// <summary>
    /// References are assigned before host.Step, so the first frame already sees the full wiring;
    /// that frame counts towards the ones a test steps. A second call adds a second set of
    /// components to the same scene, sharing the host and the stored settings.
    /// </summary>
    private (ScenarioManager manager, ProbeController controller, ScenarioActualizer actualizer) Run(params Scenario[] scenarios)
    {
        var o = host.Scene.CreateObject("Scenarios");
        var controller = o.AddComponent<ProbeController>();
        var steps = o.AddComponent<ScenarioStepManager>();
        steps.controllers = [controller];
        var actualizer = o.AddComponent<ScenarioActualizer>();
        actualizer.database = new ScenarioDatabase { scenarios = scenarios };
        var manager = o.AddComponent<ScenarioManager>();
        manager.actualizer = actualizer;
        manager.stepManager = steps;
        host.Step();
        return (manager, controller, actualizer);
    }

    [Fact]
    public void ADueScenarioPlaysItsStepsInOrderAndIsStoredCompletedBeforeItsEventIsRaised()
    {
        var first = Step("a");
        var second = Step("b");
        var (manager, _, _) = Run(Scenario("Intro", null, first, second));
        // Starts at -1 so that three cases stay apart: no event yet (-1), an event before the flag
        // was written (0) and an event after it (1).
        var storedAtTheEvent = -1;
        manager.OnScenarioCompleted += s => storedAtTheEvent = stored.GetInt("TutorialCompleted" + s.TutorialKey);
        host.Step(2);
        Assert.Equal(1, first.begun);
        Assert.Equal(0, second.begun);

        first.outcome = true;
        host.Step(3);
        Assert.Equal(1, first.ended);
        Assert.Equal(1, second.begun);
        Assert.Equal(-1, storedAtTheEvent);

        second.outcome = true;
        host.Step(2);
        Assert.Equal(1, storedAtTheEvent);
        Assert.Equal(1, stored.GetInt("TutorialCompletedIntro"));
        Assert.Empty(manager.Containers);
    }

    [Fact]
    public void AFailedStepRaisesTheFailureAndHandsTheFirstStepOutAgain()
    {
        var first = Step("a");
        var second = Step("b");
        var (manager, _, _) = Run(Scenario("Cook", null, first, second));
        var failed = 0;
        manager.OnScenarioFailed += _ => failed++;
        first.outcome = true;
        host.Step(3);
        // The first step has completed by now, so the failure comes at index 1. A StepIndex of 0
        // and a second begin of the first step therefore show a real return to the start.
        second.outcome = false;
        host.Step(3);

        Assert.Equal(1, failed);
        Assert.Equal(2, first.begun);
        Assert.Equal(0, manager.Containers[0].StepIndex);
        Assert.Equal(0, stored.GetInt("TutorialCompletedCook"));
    }

    /// <summary>
    /// With nothing stored only Base is due, as Next requires it. With Base stored as 1, Base drops
    /// out and Next is due; with both stored, neither is. Next is listed ahead of Base, so the
    /// result cannot lean on database order.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, false)]
    [InlineData(1, 0, false, true)]
    [InlineData(1, 1, false, false)]
    public void AScenarioIsDueWhenItsRequirementsAreCompletedAndItIsNot(int baseDone, int nextDone, bool baseDue, bool nextDue)
    {
        stored.SetInt("TutorialCompletedBase", baseDone);
        stored.SetInt("TutorialCompletedNext", nextDone);
        var basic = Scenario("Base", null, Step("a"));
        var next = Scenario("Next", [basic], Step("b"));
        var (_, _, actualizer) = Run(next, basic);
        var due = new List<Scenario>();
        actualizer.CalculateActualScenariosNonAlloc(due);
        Assert.Equal(baseDue, due.Contains(basic));
        Assert.Equal(nextDue, due.Contains(next));
    }

    [Fact]
    public void AScenarioThatBecomesDueWhileTheManagerRunsWaitsForTheNextManager()
    {
        var basic = Scenario("Base", null, Step("a"));
        var later = Step("b");
        var next = Scenario("Next", [basic], later);
        var (_, _, _) = Run(basic, next);
        ((Probe)basic.steps[0]).outcome = true;
        host.Step(3);
        Assert.Equal(1, stored.GetInt("TutorialCompletedBase"));
        Assert.Equal(0, later.begun);

        // The new manager reads the same stored settings, where TutorialCompletedBase is now 1,
        // and so finds Next due from its start.
        Run(basic, next);
        host.Step(2);
        Assert.Equal(1, later.begun);
    }

    [Fact]
    public void AStepEndedInItsOwnTickLeavesTheOthersTickedOnceAndIdsCountOnAcrossControllers()
    {
        var steps = new[] { Step("a"), Step("b"), Step("c") };
        var (_, controller, _) = Run(Scenario("A", null, steps[0]), Scenario("B", null, steps[1]), Scenario("C", null, steps[2]));
        host.Step();
        controller.ticked.Clear();
        steps[1].outcome = true;
        host.Step();
        // Ticks run from the newest step to the oldest. Step b ends in the middle of that pass,
        // and a must still be ticked, once.
        Assert.Equal(new[] { "c", "b", "a" }, controller.ticked);
        Assert.Equal(1, steps[1].ended);

        var other = host.Scene.CreateObject("Other").AddComponent<ProbeController>();
        Assert.True(other.TryBeginProcessing(Step("d"), out var id));
        Assert.True(controller.TryBeginProcessing(Step("e"), out var next));
        // The two ids come from different controllers, so consecutive numbers show that they draw
        // on one shared count.
        Assert.Equal(id + 1, next);
        Assert.False(other.TryBeginProcessing(new OtherStep(), out var refused));
        Assert.Equal(-1, refused);
    }

    [Fact]
    public void AStepNoControllerTakesAndAScenarioWithoutStepsAreLoggedAndNothingRuns()
    {
        using var log = new LogCapture();
        var (manager, _, _) = Run(Scenario("Odd", null, new OtherStep()), Scenario("Empty", null));
        host.Step(2);
        var errors = log.Messages(LogLevel.Error);
        Assert.Contains(errors, m => m.Contains("There is no controller to start the process", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("Empty", StringComparison.Ordinal) && m.Contains("no steps", StringComparison.Ordinal));
        Assert.Single(manager.Containers);
    }
}
