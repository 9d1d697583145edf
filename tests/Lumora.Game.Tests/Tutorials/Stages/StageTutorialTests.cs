/*
 * Runs stage tutorials on a headless host with Probe stages that return whatever answer the test
 * sets. Controller registers the behaviors and gathers the done and break events in one list, so a
 * single comparison checks their kind, number and order. A test begins a tutorial through its
 * behavior or the controller, steps frames so that the active stage is updated, and compares the
 * counters, the events and the captured log.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Game.Tutorials.Stages;
using static Lumora.Game.Tutorials.Stages.TutorialStage;

namespace Lumora.Game.Tests.Tutorials.Stages;

/// <summary>The stage tutorial framework: one active tutorial, stages played in order, stop and done with their events and refusals.</summary>
public sealed class StageTutorialTests : IDisposable
{
    private readonly HeadlessHost host = new(new ApplicationOptions());
    /// <summary>
    /// Captures from the start of each test, since registering a duplicate id already logs an
    /// error.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>A stage that answers what the test sets, counting its calls.</summary>
    private sealed class Probe : TutorialStage
    {
        /// <summary>
        /// Read again on each update, so a test can let a stage run for some frames and then end it
        /// by changing this field.
        /// </summary>
        public StageState answer = StageState.Running;
        public int inits, deinits, updates;

        public override void Initialize(TutorialBehavior behavior)
        {
            base.Initialize(behavior);
            inits++;
        }

        public override void Deinitialize() => deinits++;

        public override StageState OnUpdate()
        {
            updates++;
            return answer;
        }
    }

    private (TutorialController controller, List<string> events) Controller(params TutorialBehavior[] behaviors)
    {
        var controller = host.Scene.CreateObject("Stages").AddComponent<TutorialController>();
        controller.Register(behaviors);
        var events = new List<string>();
        controller.OnTutorialDone += id => events.Add("done " + id);
        controller.OnTutorialBreak += id => events.Add("break " + id);
        return (controller, events);
    }

    private static TutorialBehavior Behavior(string id, params TutorialStage[] stages) => new() { id = id, stages = stages };

    /// <summary>
    /// The first stage answers Running for three frames, and the second must not be initialized in
    /// that time. Any of the three other answers then moves play on, and the second stage ends by
    /// its own Success. Even Failure leads to "done intro" and not to a break.
    /// </summary>
    [Theory]
    [InlineData(StageState.Success)]
    [InlineData(StageState.Failure)]
    [InlineData(StageState.None)]
    public void StagesPlayInOrderAndAnyAnswerButRunningEndsAStageOnce(StageState end)
    {
        var first = new Probe();
        var second = new Probe { answer = StageState.Success };
        var (controller, events) = Controller(Behavior("intro", first, second));
        controller.Tutorials["intro"].Begin();
        host.Step(3);
        Assert.Equal(0, second.inits);
        Assert.Same(controller.Tutorials["intro"], controller.activeTutorial);

        first.answer = end;
        host.Step(2);
        Assert.Equal((1, 1), (first.inits, first.deinits));
        Assert.Equal((1, 1), (second.inits, second.deinits));
        Assert.Equal(new[] { "done intro" }, events);
        Assert.Null(controller.activeTutorial);
    }

    [Fact]
    public void AStageThatRunsForEverIsEndedByStopWhichRefillsTheQueue()
    {
        var stage = new Probe();
        var (controller, events) = Controller(Behavior("forever", stage, new Probe()));
        var behavior = controller.Tutorials["forever"];
        behavior.Begin();
        host.Step(5);
        behavior.Stop();
        host.Step(2);
        Assert.Equal(new[] { "break forever" }, events);
        Assert.Equal(1, stage.deinits);
        // Both stages are back in the queue, although the first had been started. IsPlaying must
        // be false as well, so refilling does not start the tutorial again.
        Assert.Equal(2, behavior.tutorialSequencer!.Count);
        Assert.False(behavior.tutorialSequencer.IsPlaying);
    }

    [Fact]
    public void ASecondBeginWhileOneIsActiveAndAnUnknownIdAreRefusedWithTheirErrors()
    {
        // The third behavior repeats the id "one", which is refused with an error at registration
        // while the first one stays usable.
        var (controller, events) = Controller(Behavior("one", new Probe()), Behavior("two", new Probe()), Behavior("one", new Probe()));
        Assert.False(controller.TryBeginTutorial("missing"));
        controller.Tutorials["one"].Begin();
        controller.Tutorials["two"].Begin();
        host.Step(2);

        Assert.Equal("one", controller.activeTutorial!.ID);
        var errors = log.Messages(LogLevel.Error);
        // The error names the tutorial that is active, "one", and not "two", whose start was
        // refused.
        Assert.Contains("Tutorial with id \"one\" already launched.", errors);
        Assert.Contains("There is no tutorial with id \"missing\" in tutorials collection.", errors);
        Assert.Contains(errors, m => m.Contains("\"one\" is registered already", StringComparison.Ordinal));
        // A refused start raises neither done nor break, and the running probe never ends by
        // itself.
        Assert.Empty(events);
    }

    /// <summary>
    /// With no stage to play, one frame is enough for the done event. After it nothing is active,
    /// so stop and done each return false and log the same warning, which makes two.
    /// </summary>
    [Fact]
    public void ATutorialWithoutStagesIsDoneAtOnceAndDoneOrStopWithoutOneWarns()
    {
        var (controller, events) = Controller(Behavior("empty"));
        controller.Tutorials["empty"].Begin();
        host.Step();
        Assert.Equal(new[] { "done empty" }, events);
        Assert.False(controller.TryStopTutorial());
        Assert.False(controller.TryDoneTutorial());
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count(m => m == "No active tutorials."));
    }

    [Fact]
    public void WithNoSettingsDocumentTheSelfMadeControllerKnowsNoTutorial()
    {
        // Uses a controller the scene already has and adds one only if there is none. Nothing is
        // registered by hand here, so "intro" must be unknown.
        var controller = host.Scene.FindFirst<TutorialController>() ?? host.Scene.CreateObject("Stages").AddComponent<TutorialController>();
        host.Step(3);
        Assert.Empty(StageTutorialSettings.Instance.Behaviors);
        Assert.False(controller.TryBeginTutorial("intro"));
    }
}
