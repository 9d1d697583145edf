/*
 * Checks routines, which are iterators that a component or the application starts and the host
 * resumes frame by frame. Most tests start the shared step-logging iterator with a list of waits,
 * step a headless host and compare "name@frame" entries, where frame 0 means before the first
 * step. A step lasts a thirtieth of a second, so expected frames can be worked out by hand. Tests
 * about order within a frame use the shared call journal instead. The rest cover handles,
 * stopping, pausing, destruction, scene loads and failures.
 */
using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.Tests.Scenes;

namespace Lumora.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// Creates a new object with every call, so two calls give two separate owners even under the
    /// same name.
    /// </summary>
    private static Inert Owner(HeadlessHost host, string name = "Owner") => host.Scene.CreateObject(name).AddComponent<Inert>();

    /// <summary>Writes "name@frame" before each wait and once more when it ends.</summary>
    private static IEnumerator Steps(HeadlessHost host, List<string> log, string name, params object?[] waits)
    {
        foreach (var wait in waits)
        {
            log.Add($"{name}@{host.App.Time.FrameCount}");
            yield return wait;
        }
        // Without waits this is the one entry written, and the routine ends within its first step.
        log.Add($"{name} end@{host.App.Time.FrameCount}");
    }

    [Fact]
    public void TheFirstStepRunsAtOnceAndYieldingNullWaitsOneFrameAfterTheUpdates()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        host.Scene.LiveProbe("P");
        host.Step();
        journal.Take();

        IEnumerator Routine()
        {
            CallJournal.Write("step 1");
            yield return null;
            CallJournal.Write("step 2");
            yield return null;
            CallJournal.Write("step 3");
        }

        // The first part of the iterator runs inside the start call, before any frame, which is
        // why the journal already holds "step 1" here.
        Owner(host).StartRoutine(Routine());
        Assert.Equal(new[] { "step 1" }, journal.Take());
        host.Step(3);
        Assert.Equal(new[] { "P.Update", "step 2", "P.LateUpdate", "P.Update", "step 3", "P.LateUpdate", "P.Update", "P.LateUpdate" }, journal.Take());
    }

    /// <summary>
    /// The frame is the wait divided by the scaled step, rounded up, and at least 1. At scale 0.5 a
    /// frame adds 1/60 s, so 0.1 s takes 6 frames; at scale 2 it adds 1/15 s, so 1.5 frames become
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1)]
    [InlineData(0.05f, 1f, 2)]
    [InlineData(0.1f, 1f, 3)]
    [InlineData(1f, 1f, 30)]
    [InlineData(0.1f, 0.5f, 6)]
    [InlineData(0.1f, 2f, 2)]
    public void WaitSecondsCountsScaledEngineTime(float seconds, float timeScale, int expectedFrame)
    {
        using var host = new HeadlessHost();
        host.App.Time.TimeScale = timeScale;
        var log = new List<string>();
        Owner(host).StartRoutine(Steps(host, log, "r", new WaitSeconds(seconds)));
        host.Step(40);
        Assert.Equal(new[] { "r@0", $"r end@{expectedFrame}" }, log);
    }

    [Fact]
    public void WaitSecondsNeverEndsWhileTimeIsStoppedButWaitRealSecondsDoes()
    {
        using var host = new HeadlessHost();
        host.App.Time.TimeScale = 0;
        var log = new List<string>();
        var owner = Owner(host);
        owner.StartRoutine(Steps(host, log, "scaled", new WaitSeconds(0.1f)));
        // Real time here also advances by the host's fixed step, not by the wall clock, so the end
        // at frame 3 is repeatable although the scale is 0.
        owner.StartRoutine(Steps(host, log, "real", new WaitRealSeconds(0.1f)));
        host.Step(60);
        Assert.Equal(new[] { "scaled@0", "real@0", "real end@3" }, log);
    }

    /// <summary>
    /// Zero and one both resume in frame 1, because a yielded wait lasts at least until the next
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    public void WaitFramesCountsFrames(int frames, int expectedFrame)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Owner(host).StartRoutine(Steps(host, log, "r", new WaitFrames(frames)));
        host.Step(10);
        Assert.Equal(new[] { "r@0", $"r end@{expectedFrame}" }, log);
    }

    [Fact]
    public void WaitUntilAndWaitWhileResumeInTheFrameTheConditionChanges()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var flag = host.Scene.CreateObject("Flag").AddComponent<RaiseFlagOnFrame>();
        // Has to be set before the first step: with the default of 0 the flag would go up in frame
        // 1.
        flag.frame = 4;
        var owner = Owner(host);
        owner.StartRoutine(Steps(host, log, "until", new WaitUntil(() => flag.raised)));
        owner.StartRoutine(Steps(host, log, "while", new WaitWhile(() => !flag.raised)));
        host.Step(8);
        Assert.Equal(new[] { "until@0", "while@0", "until end@4", "while end@4" }, log);
    }

    private sealed class RaiseFlagOnFrame : Component
    {
        [NonSerialized] public int frame;
        [NonSerialized] public bool raised;

        /// <summary>
        /// Once raised the flag stays up. Updates run before routines are resumed, so both waits
        /// can see the change within frame 4.
        /// </summary>
        protected internal override void Update() => raised |= Time.FrameCount >= frame;
    }

    [Fact]
    public void AFailingWaitConditionIsLoggedAndEndsTheRoutine()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var steps = new List<string>();
        // The start itself succeeds and logs "r@0". The throwing condition then ends the routine,
        // so "r end" is never written.
        var handle = Owner(host).StartRoutine(Steps(host, steps, "r", new WaitUntil(() => throw new InvalidOperationException("bad condition"))));
        host.Step(3);
        Assert.False(handle.IsRunning);
        Assert.Equal(new[] { "r@0" }, steps);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("bad condition", StringComparison.Ordinal));
    }

    [Fact]
    public void WaitEndOfFrameResumesAfterDrawingAndBeforeDeferredDestruction()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var probe = host.Scene.LiveProbe("P");
        // Stands in for drawing with a journal entry, to fix the place of the draw among the other
        // calls.
        host.App.Renderer = _ => CallJournal.Write("draw");
        host.Step();
        journal.Take();

        IEnumerator Routine()
        {
            yield return WaitEndOfFrame.Instance;
            CallJournal.Write($"end of frame {host.App.Time.FrameCount}, P alive {probe.IsAlive()}");
            // Yielded while the end of frame 2 is being handled, so it must wait for the end of
            // frame 3 and not resume in the same pass.
            yield return WaitEndOfFrame.Instance;
            CallJournal.Write($"end of frame {host.App.Time.FrameCount}");
        }

        Owner(host).StartRoutine(Routine());
        // Destruction is deferred: the probe still updates in frame 2 and is alive when the
        // routine resumes, and its OnDisable and OnDestroy follow after that.
        host.Scene.Destroy(probe.SceneObject);
        host.Step(2);

        Assert.Equal(new[]
        {
            "P.Update", "P.LateUpdate", "draw", "end of frame 2, P alive True", "P.OnDisable", "P.OnDestroy",
            "draw", "end of frame 3",
        }, journal.Take());
    }

    [Fact]
    public void ANestedIteratorRunsInsideItsParentWithoutLosingAFrame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();

        IEnumerator Parent()
        {
            log.Add($"parent@{host.App.Time.FrameCount}");
            // The child's first step runs at once in the parent's frame. When its wait ends in
            // frame 3, the parent goes on in that same frame.
            yield return Steps(host, log, "child", new WaitSeconds(0.1f));
            log.Add($"parent resumes@{host.App.Time.FrameCount}");
            // This child has no waits and finishes in its first step. The parent's yield still
            // costs a frame then, so it ends in frame 4, not 3.
            yield return Steps(host, log, "second child");
            log.Add($"parent end@{host.App.Time.FrameCount}");
        }

        var handle = Owner(host).StartRoutine(Parent());
        host.Step(6);

        Assert.Equal(new[] { "parent@0", "child@0", "child end@3", "parent resumes@3", "second child end@3", "parent end@4" }, log);
        Assert.False(handle.IsRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaitingOnAHandleResumesInTheFrameTheOtherRoutineEnds(bool awaitedStartsFirst)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var owner = Owner(host);
        RoutineHandle awaited = default;

        IEnumerator Waiter()
        {
            // Gives the test time to assign the handle. When the waiter starts first, the captured
            // variable is still the default handle during this first step.
            yield return null;
            yield return awaited;
            log.Add($"waiter resumes@{host.App.Time.FrameCount}");
        }

        if (awaitedStartsFirst)
        {
            awaited = owner.StartRoutine(Steps(host, log, "awaited", new WaitFrames(3)));
            owner.StartRoutine(Waiter());
        }
        else
        {
            owner.StartRoutine(Waiter());
            awaited = owner.StartRoutine(Steps(host, log, "awaited", new WaitFrames(3)));
        }
        // The waiter resumes in frame 3 in both start orders, so the result does not depend on
        // which routine the scheduler reaches first.
        host.Step(6);

        Assert.Equal(new[] { "awaited@0", "awaited end@3", "waiter resumes@3" }, log);
    }

    [Fact]
    public void WaitingOnAHandleThatAlreadyEndedResumesNextFrame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var owner = Owner(host);
        var done = owner.StartRoutine(Steps(host, log, "done"));
        // The handle's routine ended in frame 0, during its own start. Waiting on it acts like
        // yielding null and resumes in frame 1.
        owner.StartRoutine(Steps(host, log, "waiter", done));
        host.Step(2);
        Assert.Equal(new[] { "done end@0", "waiter@0", "waiter end@1" }, log);
    }

    [Fact]
    public void AHandleReportsWhetherItsRoutineIsRunning()
    {
        using var host = new HeadlessHost();
        var handle = Owner(host).StartRoutine(Steps(host, new List<string>(), "r", null, null));
        Assert.True(handle.IsValid);
        Assert.True(handle.IsRunning);
        host.Step(2);
        Assert.False(handle.IsRunning);
        // A handle stays valid after its routine has ended; only the default handle, which never
        // belonged to a routine, is invalid.
        Assert.True(handle.IsValid);

        var none = default(RoutineHandle);
        Assert.False(none.IsValid);
        Assert.False(none.IsRunning);
        // Stopping the default handle must do nothing and not throw.
        Owner(host).StopRoutine(none);
    }

    [Fact]
    public void StoppingOneRoutineLeavesTheOthers()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var owner = Owner(host);
        var first = owner.StartRoutine(Steps(host, log, "a", null, null, null));
        owner.StartRoutine(Steps(host, log, "b", null, null, null));
        host.Step();
        owner.StopRoutine(first);
        // The second stop meets a routine that is already gone and must have no effect, on it or
        // on the other one.
        owner.StopRoutine(first);
        host.Step(3);
        Assert.Equal(new[] { "a@0", "b@0", "a@1", "b@1", "b@2", "b end@3" }, log);
        Assert.False(first.IsRunning);
    }

    [Fact]
    public void StopAllRoutinesStopsOnlyThatComponentsRoutines()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var a = Owner(host, "A");
        var b = Owner(host, "B");
        a.StartRoutine(Steps(host, log, "a1", null, null));
        a.StartRoutine(Steps(host, log, "a2", null, null));
        b.StartRoutine(Steps(host, log, "b", null, null));
        // Both routines of the first component have already logged frame 0 in their start calls,
        // so just their later steps are missing.
        a.StopAllRoutines();
        host.Step(3);
        Assert.Equal(new[] { "a1@0", "a2@0", "b@0", "b@1", "b end@2" }, log);
    }

    [Fact]
    public void StoppingARoutineAlsoStopsTheNestedIteratorItIsRunning()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();

        IEnumerator Parent()
        {
            yield return Steps(host, log, "child", null, null, null, null);
            log.Add("parent resumed");
        }

        var owner = Owner(host);
        var handle = owner.StartRoutine(Parent());
        host.Step();
        // The handle belongs to the parent, but the child is the one waiting. Neither "child@2"
        // nor "parent resumed" may appear afterwards.
        owner.StopRoutine(handle);
        host.Step(6);

        Assert.Equal(new[] { "child@0", "child@1" }, log);
    }

    [Fact]
    public void StoppingARoutineDoesNotStopAnotherRoutineItWaitsFor()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var owner = Owner(host);
        var awaited = owner.StartRoutine(Steps(host, log, "awaited", null, null));
        var waiter = owner.StartRoutine(Steps(host, log, "waiter", awaited));
        // The waiter holds a handle to the other routine and does not own it, in contrast to a
        // nested iterator, which stops with its parent.
        owner.StopRoutine(waiter);
        host.Step(3);
        Assert.Equal(new[] { "awaited@0", "waiter@0", "awaited@1", "awaited end@2" }, log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARoutineDiesWithItsHostObjectOrComponent(bool destroyComponentOnly)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var owner = Owner(host);
        var handle = owner.StartRoutine(Steps(host, log, "r", null, null, null));
        host.Step();
        host.Scene.Destroy(destroyComponentOnly ? owner : owner.SceneObject);
        host.Step(4);
        // The destruction asked for after frame 1 takes effect at the end of frame 2, after
        // routines were resumed. That is why "r@2" is still there and "r@3" is not.
        Assert.Equal(new[] { "r@0", "r@1", "r@2" }, log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void ARoutinePausesWhileItsHostIsInactive()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = host.Scene.CreateObject("Parent");
        var owner = host.Scene.CreateObject("Owner", parent).AddComponent<Inert>();
        var handle = owner.StartRoutine(Steps(host, log, "r", null, new WaitFrames(2), null));
        host.Step();
        // Switching off the parent is enough to pause the child's routine. It has just begun a
        // two-frame wait in frame 1; frames 2 to 6 do not count, so frames 7 and 8 complete it.
        parent.SetActive(false);
        host.Step(5);
        Assert.True(handle.IsRunning);
        parent.SetActive(true);
        host.Step(4);
        Assert.Equal(new[] { "r@0", "r@1", "r@8", "r end@9" }, log);
    }

    /// <summary>
    /// The real-time wait is held back as well: it ignores the time scale but not the activity of
    /// its host.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATimedWaitDoesNotRunOutWhileItsHostIsInactive(bool realTime)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var owner = Owner(host);
        object wait = realTime ? new WaitRealSeconds(1f) : new WaitSeconds(1f);
        owner.StartRoutine(Steps(host, log, "r", wait));
        host.Step(10);
        owner.SceneObject.SetActive(false);
        host.Step(60);
        owner.SceneObject.SetActive(true);
        host.Step(30);
        // Ten frames of the second were waited before the pause, twenty after it.
        Assert.Equal(new[] { "r@0", "r end@90" }, log);
    }

    [Fact]
    public void GlobalRoutinesSurviveSceneLoadsWhileSceneRoutinesDieWithTheirObjects()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.App.Scenes.LoadObjects("A", new[] { new SceneObject("Level") });
        // The scene is asked for again after the load, so its first root is the loaded object and
        // the component belongs to that scene.
        var levelOwner = host.Scene.Roots[0].AddComponent<Inert>();
        levelOwner.StartRoutine(Steps(host, log, "scene", null, null, null));
        var global = host.App.GlobalRoutines.Start(Steps(host, log, "global", null, null, null));
        host.Step();

        // Loading between frames ends the scene's routine before frame 2, so unlike a deferred
        // destruction it leaves no "scene@2". The global routine runs on to frame 3.
        host.App.Scenes.LoadObjects("B", Array.Empty<SceneObject>());
        host.Step(3);

        Assert.Equal(new[] { "scene@0", "global@0", "scene@1", "global@1", "global@2", "global end@3" }, log);
        Assert.False(global.IsRunning);
    }

    [Fact]
    public void AStaleHandleNeverStopsTheRoutineThatReusedItsSlot()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var owner = Owner(host);
        // The cast matters: a bare null would be passed as the waits array itself, and the loop
        // over it would throw.
        var stale = owner.StartRoutine(Steps(host, log, "old", (object?)null));
        host.Step(2);
        Assert.False(stale.IsRunning);

        var fresh = owner.StartRoutine(Steps(host, log, "new", null, null));
        // Records are reused, so the same object now serves the new routine. The handles must
        // still differ, as that is what keeps an old handle from reaching the new routine.
        Assert.Same(stale.Record, fresh.Record);
        Assert.NotEqual(stale, fresh);

        owner.StopRoutine(stale);
        // Goes to the scene's scheduler directly, so the stale handle is refused there too and not
        // just by the component.
        host.Scene.Routines.Stop(stale);
        Assert.True(fresh.IsRunning);
        host.Step(2);
        Assert.Equal(new[] { "old@0", "old end@1", "new@2", "new@3", "new end@4" }, log);
    }

    [Fact]
    public void AnExceptionInARoutineIsLoggedEndsItAndSparesTheOthers()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var steps = new List<string>();

        IEnumerator Faulty()
        {
            yield return null;
            // Reached in frame 1, after one normal wait, so the failure happens while the host
            // resumes routines and not inside the start call.
            throw new InvalidOperationException("routine broke");
        }

        var owner = Owner(host, "Faulty owner");
        var handle = owner.StartRoutine(Faulty());
        owner.StartRoutine(Steps(host, steps, "other", null, null));
        host.Step(3);

        Assert.False(handle.IsRunning);
        Assert.Equal(new[] { "other@0", "other@1", "other end@2" }, steps);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("routine broke", error);
        // The error names the owner's object too, so that a failing routine can be traced to its
        // place in the scene.
        Assert.Contains("Faulty owner", error);
    }

    [Fact]
    public void AnUnknownWaitIsReportedAndTreatedAsOneFrame()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var steps = new List<string>();
        // A boxed integer is no known wait. The routine goes on in frame 1 as after yielding null,
        // and the mistake shows up as a single warning.
        Owner(host).StartRoutine(Steps(host, steps, "r", 42));
        host.Step(2);
        Assert.Equal(new[] { "r@0", "r end@1" }, steps);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void StartingARoutineOutsideARunningSceneIsRefused()
    {
        // Built with the constructor and not through a scene, so no scheduler could resume the
        // routine.
        var template = new SceneObject("T").AddComponent<Inert>();
        // The null host does no harm, because an iterator's body does not run until its first
        // step. Were the start not refused before that, a NullReferenceException would come
        // instead of the expected one.
        Assert.Throws<InvalidOperationException>(() => template.StartRoutine(Steps(null!, new List<string>(), "r")));
    }
}
