/*
 * Tests the step runner with GatedTutorial, whose steps wait until the test raises released. Level
 * builds the fixture, clears the state shared between tests and connects a TasksModule to the
 * fixture's bus; Tutorial creates a tutorial, configures it and implements it on that same bus.
 * The tests then send DialogsFinished and, where a tutorial waits for it, GameStarted, step
 * frames, and read the steps played and the holds on the tasks, the level timer, the process time
 * and clicks. The caller of Level owns the fixture and disposes it.
 */
using System.Collections;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Processes;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Tests.Tutorials;

/// <summary>The step runner on the shipped overlay: its gates, its holds on the level, its jumps and two tutorials of one level side by side.</summary>
public sealed class TutorialBaseTests
{
    /// <summary>A tutorial whose steps wait until the test lets each go.</summary>
    internal sealed class GatedTutorial : TutorialBase
    {
        /// <summary>
        /// The number of plays allowed to finish, counted over the whole run and not by step index.
        /// With 1 the first play ends and the second waits; with 2 both end.
        /// </summary>
        public int released;
        /// <summary>
        /// -1 means no jump, so this field cannot ask for a jump to -1; the out-of-range case uses
        /// -5.
        /// </summary>
        public int jumpAfterFirst = -1;
        public bool waitStart = true;
        public bool pausesFlow = true;
        public List<int> played = new();
        public int count = 2;

        public override bool waitForGameStart => waitStart;

        public override bool pauseTasksManager => pausesFlow;

        protected override void PrepareSteps()
        {
            for (var i = 0; i < count; i++)
            {
                // A for loop has one variable for all its passes, and the steps run after the
                // loop. Without this copy both would see i as 2 and call Step(2).
                var index = i;
                steps.Add(() => Step(index));
            }
        }

        private IEnumerator Step(int index)
        {
            // Noted before the wait, so played lists the steps that have begun, whether or not
            // they have finished.
            played.Add(index);
            while (released <= played.Count - 1) yield return null;
            if (index == 0 && jumpAfterFirst != -1)
            {
                setNextStep = jumpAfterFirst;
                // Cleared after one use; otherwise a jump back to step 0 would repeat without end
                // once the gate is open.
                jumpAfterFirst = -1;
            }
        }
    }

    /// <summary>
    /// Clicks are delivered as ObjectClicked signals in these tests, so Clicked has nothing to do.
    /// </summary>
    internal sealed class TestClickable : Component, IClickable
    {
        public int priority => 0;
        public void Clicked() { }
        public bool isActive => true;
        public string clickableID => Name;
    }

    private static (OverlayFixture f, TasksModule tasks) Level()
    {
        var f = new OverlayFixture();
        // The holds and the level controller are reached statically and outlast a fixture, so
        // leftovers from an earlier test are removed first.
        TutorialHolds.Clear();
        LevelController.Instance.Reset();
        var tasks = f.Host.Scene.CreateObject("Tasks").AddComponent<TasksModule>();
        tasks.Connect(f.Bus);
        tasks.Initialize();
        return (f, tasks);
    }

    private static GatedTutorial Tutorial(OverlayFixture f, string name, Action<GatedTutorial>? setUp = null)
    {
        var t = f.Host.Scene.CreateObject(name).AddComponent<GatedTutorial>();
        // Configured before Implement, so that waitStart and pausesFlow already have their values
        // when the tutorial connects to the bus.
        setUp?.Invoke(t);
        t.Implement(f.Bus, _ => { });
        return t;
    }

    private static bool ClickAllowed(IClickable c) => Permissions.IsActionAllowed(TutorialBase.ClickAction, new DataBox("Object", c));

    /// <summary>
    /// Both tutorials wait for the game start, hence the two signals. Releasing two plays finishes
    /// the first, and each hold must remain because the second still needs it. Only when the second
    /// finishes are the tasks and the timer running again and forceTime back at -1, its value when
    /// nothing is forced.
    /// </summary>
    [Fact]
    public void TwoTutorialsOfOneLevelEachUndoOnlyWhatTheySetAndTogetherLeaveNothing()
    {
        var (f, tasks) = Level();
        using var _ = f;
        var first = Tutorial(f, "First");
        var second = Tutorial(f, "Second");
        f.Host.Step(3);
        f.Bus.Signal(GameActions.DialogsFinished, new DataBox());
        f.Bus.Signal(GameActions.GameStarted, new DataBox());
        f.Host.Step(2);
        Assert.True(tasks.paused);
        Assert.True(LevelController.Instance.levelTimer.paused);
        Assert.Equal(TutorialHolds.ProcessSeconds, ProcessUpdater.forceTime);
        var chair = f.Host.Scene.CreateObject("Chair").AddComponent<TestClickable>();
        Assert.False(ClickAllowed(chair));

        first.released = 2;
        f.Host.Step(3);
        Assert.True(first.tutorialFinished);
        Assert.False(second.tutorialFinished);
        Assert.True(tasks.paused);
        Assert.True(LevelController.Instance.levelTimer.paused);
        Assert.Equal(TutorialHolds.ProcessSeconds, ProcessUpdater.forceTime);
        Assert.False(ClickAllowed(chair));
        // The second still hears its signals: a click on its item ends its wait.
        second.allowedItem = chair;
        second.waiting = true;
        f.Bus.Signal(GameActions.ObjectClicked, new DataBox("Object", chair));
        Assert.False(second.waiting);

        second.released = 2;
        f.Host.Step(3);
        Assert.True(second.tutorialFinished);
        Assert.False(tasks.paused);
        Assert.False(LevelController.Instance.levelTimer.paused);
        Assert.Equal(-1f, ProcessUpdater.forceTime);
        // With the chair no longer the allowed item, a permitted click shows that the gate itself
        // is gone.
        second.allowedItem = null;
        Assert.True(ClickAllowed(chair));
    }

    /// <summary>
    /// GameStarted is never sent, so the gate is checked while the steps are still waiting to
    /// begin. onChair is a second component on the chair's own object and passes with it, while the
    /// sink is another object and does not. A query without data passes, but a DataBox that names
    /// no object is refused.
    /// </summary>
    [Fact]
    public void TheClickGateLetsOnlyTheAllowedItemOrWhatStandsOnItsObjectThroughAndAskingWithoutDataPasses()
    {
        var (f, _) = Level();
        using var __ = f;
        var t = Tutorial(f, "Tutorial");
        f.Host.Step(3);
        f.Bus.Signal(GameActions.DialogsFinished, new DataBox());
        f.Host.Step(2);
        var chair = f.Host.Scene.CreateObject("Chair").AddComponent<TestClickable>();
        var onChair = chair.SceneObject.AddComponent<TestClickable>();
        var sink = f.Host.Scene.CreateObject("Sink").AddComponent<TestClickable>();
        Assert.False(ClickAllowed(chair));
        Assert.True(Permissions.IsActionAllowed(TutorialBase.ClickAction));

        t.allowedItem = chair;
        Assert.True(ClickAllowed(chair));
        Assert.True(ClickAllowed(onChair));
        Assert.False(ClickAllowed(sink));
        Assert.False(Permissions.IsActionAllowed(TutorialBase.ClickAction, new DataBox()));
    }

    /// <summary>
    /// When waitStart is false the first step begins after the dialogues, and the later game start
    /// must not begin it again: released is 0, so played stays at one entry. When it is true
    /// nothing is played until the game start. Both rows end with one game phase signal.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void StepsBeginAfterTheDialoguesOrOnlyAfterTheGameStartWhichAlsoSignalsTheGamePhase(bool waitStart, bool beganAfterDialogues)
    {
        var (f, _) = Level();
        using var __ = f;
        var phases = 0;
        f.Bus.OnSignal(TutorialBase.GamePhaseSignal, (_, _) => phases++);
        var t = Tutorial(f, "Tutorial", t => t.waitStart = waitStart);
        f.Host.Step(3);
        Assert.Empty(t.played);
        f.Bus.Signal(GameActions.DialogsFinished, new DataBox());
        f.Host.Step(2);
        Assert.Equal(beganAfterDialogues, t.played.Count > 0);
        f.Bus.Signal(GameActions.GameStarted, new DataBox());
        f.Host.Step(2);
        Assert.Single(t.played);
        Assert.Equal(1, phases);
    }

    /// <summary>
    /// The list has steps 0 and 1. A jump to 0 replays the first step and then goes on, giving 0,
    /// 0, 1. Both 2, one past the end, and -5 lie outside the list, so step 1 simply follows.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 0, 1 })]
    [InlineData(2, new[] { 0, 1 })]
    [InlineData(-5, new[] { 0, 1 })]
    public void AJumpWithinTheListPlaysThatStepNextAndOneOutsideItLetsTheNextFollow(int jump, int[] order)
    {
        var (f, _) = Level();
        using var __ = f;
        var t = Tutorial(f, "Tutorial", t =>
        {
            t.waitStart = false;
            t.jumpAfterFirst = jump;
        });
        f.Host.Step(3);
        f.Bus.Signal(GameActions.DialogsFinished, new DataBox());
        // More than the three plays of the longest case, so the gate never holds a step here.
        t.released = 10;
        f.Host.Step(10);
        Assert.Equal(order, t.played);
        Assert.True(t.tutorialFinished);
    }

    /// <summary>
    /// Holding is never released and stays in its first step. Free ends without having paused the
    /// tasks, so the pause it finds must survive it.
    /// </summary>
    [Fact]
    public void ATutorialThatDoesNotPauseTheFlowLeavesAnotherTutorialsPauseAloneWhenItEnds()
    {
        var (f, tasks) = Level();
        using var _ = f;
        var holding = Tutorial(f, "Holding", t => t.waitStart = false);
        var free = Tutorial(f, "Free", t =>
        {
            t.waitStart = false;
            t.pausesFlow = false;
        });
        f.Host.Step(3);
        f.Bus.Signal(GameActions.DialogsFinished, new DataBox());
        free.released = 2;
        f.Host.Step(4);
        Assert.True(free.tutorialFinished);
        Assert.True(tasks.paused);
    }

    [Fact]
    public void AResetRestoresTheProcessTimeAndStartsTheStepsAgainFromTheDialoguesEnd()
    {
        var (f, _) = Level();
        using var __ = f;
        var t = Tutorial(f, "Tutorial", t => t.waitStart = false);
        f.Host.Step(3);
        f.Bus.Signal(GameActions.DialogsFinished, new DataBox());
        f.Host.Step(2);
        Assert.Equal(TutorialHolds.ProcessSeconds, ProcessUpdater.forceTime);

        t.Reset(_ => { });
        Assert.Equal(-1f, ProcessUpdater.forceTime);
        // Emptied so that the next checks see only steps begun after the reset: none in three
        // frames without the signal, then step 0 once the dialogues end again.
        t.played.Clear();
        f.Host.Step(3);
        Assert.Empty(t.played);
        f.Bus.Signal(GameActions.DialogsFinished, new DataBox());
        f.Host.Step(2);
        Assert.Equal(new[] { 0 }, t.played);
    }
}
