/*
 * Checks the clock that ticks timed processes and can force them all to last the same time.
 * Processes are registered with a nominal duration through static methods; the clock is itself an
 * updatable of the game loop, and passes each process the frame's delta multiplied by nominal /
 * forced time. Nothing ticks until the loop has received the AllModulesInitialized signal, so
 * tests register first, send the signal and then step frames. Frames last a quarter of a second,
 * which keeps the expected deltas exact in floating point.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Processes;
using Lumora.Game.Tests.Core.Loop;
using Timer = Lumora.Game.Core.Loop.Timer;

namespace Lumora.Game.Tests.Core.Processes;

public class ProcessUpdaterTests
{
    /// <summary>A process that is also a scene component, as appliances are.</summary>
    private sealed class ApplianceProcess : Component, IUpdatable
    {
        /// <summary>
        /// One entry per tick, so the count tells how many passes reached this process, including
        /// none after its destruction.
        /// </summary>
        public readonly List<float> Deltas = new();

        public UpdateType UpdateType => UpdateType.Normal;

        public float DeltaTime { get; private set; }

        public void OnUpdate(float deltaTime)
        {
            DeltaTime = deltaTime;
            Deltas.Add(deltaTime);
        }
    }

    /// <summary>
    /// Registers a timer and returns a function instead of a number, because the end frame is known
    /// only after stepping. It gives -1 while the timer has not run out, and otherwise the host's
    /// frame count at that moment.
    /// </summary>
    private static (Timer Timer, Func<int> Frame) Process(LoopFixture f, float duration, float nominal)
    {
        var timer = new Timer(duration);
        var doneAt = -1;
        timer.onTimeIsUp += () => doneAt = f.Host.App.Time.FrameCount;
        ProcessUpdater.Add(timer, nominal);
        return (timer, () => doneAt);
    }

    /// <summary>
    /// With 3 s forced, the 6 s timer gets 0.25 × 2 = 0.5 per frame and the 1.5 s timer 0.25 × 0.5
    /// = 0.125, so both end after 12 frames. With -1 or 0 nothing is forced, and they take 6 / 0.25
    /// = 24 and 1.5 / 0.25 = 6 frames.
    /// </summary>
    [Theory]
    [InlineData(3f, 12, 12)]
    [InlineData(-1f, 24, 6)]
    [InlineData(0f, 24, 6)]
    public void ForcedTimeMakesEveryProcessLastIt(float force, int framesOfLong, int framesOfShort)
    {
        // Quarter-second frames keep the sums exact.
        using var f = new LoopFixture(frameTime: 0.25f);
        ProcessUpdater.SetProcessesTime(force);
        var longOne = Process(f, 6, 6);
        var shortOne = Process(f, 1.5f, 1.5f);
        f.AllModulesInitialized();
        // Taken after the signal and before the first step, so the differences below count ticking
        // frames only.
        var start = f.Host.App.Time.FrameCount;

        // 24 frames are just enough for the longest case, the unforced 6 s timer.
        f.Host.Step(24);
        Assert.Equal(framesOfLong, longOne.Frame() - start);
        Assert.Equal(framesOfShort, shortOne.Frame() - start);
    }

    [Fact]
    public void ForcedTimeAppliesToRunningProcessesAndIsLiftedAgain()
    {
        using var f = new LoopFixture(frameTime: 0.25f);
        var r = new Recorder(UpdateType.Normal);
        ProcessUpdater.Add(r, 6);
        f.AllModulesInitialized();
        f.Host.Step();
        // The change reaches a process already running: 6 / 3 doubles the next delta to 0.5, and
        // lifting it brings back 0.25 without registering again.
        ProcessUpdater.SetProcessesTime(3);
        f.Host.Step();
        ProcessUpdater.SetProcessesTime(-1);
        f.Host.Step();
        Assert.Equal(new[] { 0.25f, 0.5f, 0.25f }, r.Deltas);
        Assert.Equal(-1f, ProcessUpdater.forceTime);
    }

    [Fact]
    public void AProcessWithNoNominalDurationFinishesAtOnceUnderAForcedTime()
    {
        using var f = new LoopFixture(frameTime: 0.25f);
        ProcessUpdater.SetProcessesTime(3);
        // A nominal duration of 0 gives no ratio to scale by, so the factor is 1: the timer ends
        // on its first tick and the recorder beside it sees the plain 0.25.
        var zero = Process(f, 0, 0);
        var plain = new Recorder(UpdateType.Normal);
        ProcessUpdater.Add(plain, 0);
        f.AllModulesInitialized();
        var start = f.Host.App.Time.FrameCount;
        f.Host.Step();
        Assert.Equal(1, zero.Frame() - start);
        Assert.Equal(0.25f, plain.Deltas[0]);
    }

    [Fact]
    public void TheClockRunsOnlyWhenTheGameLoopTicksNormalUpdatables()
    {
        using var f = new LoopFixture(frameTime: 0.25f);
        var r = new Recorder(UpdateType.Normal);
        ProcessUpdater.Add(r, 1);
        // The loop has not been told that all modules are ready, so these two frames must not
        // reach the process.
        f.Host.Step(2);
        Assert.Empty(r.Deltas);

        f.AllModulesInitialized();
        // The delta comes from the loop and not from the host, so a time scale of 2 gives 0.5, and
        // the paused frame adds no entry.
        f.Module.TimeScale = 2;
        f.Host.Step();
        f.Module.Pause(true);
        f.Host.Step();
        Assert.Equal(new[] { 0.5f }, r.Deltas);
        // The loop holds the clock as its updatable; the recorder is reached only through the
        // clock.
        Assert.Contains(ProcessUpdater.instance!, f.Module.Updatables);
    }

    [Fact]
    public void TheClockWaitsForAGameLoopThatConnectsLater()
    {
        using var host = new Lumora.Engine.Hosting.HeadlessHost(frameTime: 0.25f);
        // No game loop of an earlier test may linger in the slot.
        Lumora.Game.Core.Singletons.ControllerBase<IUpdater>.Dispose();
        var r = new Recorder(UpdateType.Normal);
        // No loop exists yet, so the clock cannot register with one now and has to do so once the
        // module below connects.
        ProcessUpdater.Add(r, 1);
        var bus = new Lumora.Game.Core.Bus.DataBus();
        var module = host.Scene.CreateObject("Loop").AddComponent<UpdaterModule>();
        module.Connect(bus);
        module.Initialize();
        bus.Signal(Lumora.Game.Core.Bus.GameActions.AllModulesInitialized);
        host.Step();
        Assert.Single(r.Deltas);
        // The process ticked once, yet the loop holds a single updatable, so the clock was
        // registered once and the process not separately.
        Assert.Single(module.Updatables);
    }

    [Fact]
    public void AddingARegisteredProcessChangesOnlyItsDuration()
    {
        using var f = new LoopFixture(frameTime: 0.25f);
        var a = new Recorder(UpdateType.Normal, "a");
        var b = new Recorder(UpdateType.Normal, "b");
        var order = new List<string>();
        a.During = () => order.Add("a");
        b.During = () => order.Add("b");
        ProcessUpdater.Add(a, 1);
        ProcessUpdater.Add(b, 1);
        // Adding again keeps the count at 2 and the place ahead of b, and replaces only the
        // duration: 6 / 3 × 0.25 = 0.5, where the old duration of 1 would give about 0.083.
        ProcessUpdater.Add(a, 6);
        ProcessUpdater.SetProcessesTime(3);
        f.AllModulesInitialized();
        f.Host.Step();
        Assert.Equal(2, ProcessUpdater.instance!.Count);
        Assert.Equal(new[] { "a", "b" }, order);
        Assert.Equal(0.5f, a.Deltas[0]);
    }

    [Fact]
    public void RemovingAStrangerChangesNothingAndRemovingAProcessStopsIt()
    {
        using var f = new LoopFixture(frameTime: 0.25f);
        var a = new Recorder(UpdateType.Normal);
        ProcessUpdater.Add(a, 1);
        // A process that was not registered is ignored, without an exception and without touching
        // the one that is.
        ProcessUpdater.Remove(new Recorder(UpdateType.Normal));
        Assert.Equal(1, ProcessUpdater.instance!.Count);
        f.AllModulesInitialized();
        f.Host.Step();
        ProcessUpdater.Remove(a);
        f.Host.Step();
        Assert.Single(a.Deltas);
    }

    [Fact]
    public void ADestroyedOwnerIsDroppedAndTheNextProcessStillTicksInThatPass()
    {
        using var f = new LoopFixture(frameTime: 0.25f);
        var gone = f.Host.Scene.CreateObject("Oven").AddComponent<ApplianceProcess>();
        var kept = f.Host.Scene.CreateObject("Sink").AddComponent<ApplianceProcess>();
        ProcessUpdater.Add(gone, 1);
        ProcessUpdater.Add(kept, 1);
        f.AllModulesInitialized();
        f.Host.Step();
        // The owner is destroyed without being removed from the clock, which has to notice this
        // itself in its next pass.
        f.Host.Scene.DestroyImmediate(gone.SceneObject);
        f.Host.Step();
        Assert.Single(gone.Deltas);
        // Two ticks in two frames: dropping the dead entry ahead of it must not make the pass skip
        // this one.
        Assert.Equal(2, kept.Deltas.Count);
        Assert.Equal(1, ProcessUpdater.instance!.Count);
    }

    [Fact]
    public void AProcessThatLeavesTheClockWhenItEndsLetsTheNextOneTick()
    {
        using var f = new LoopFixture(frameTime: 0.25f);
        var timer = new Timer(0.25f);
        // Removes the timer from inside its own tick, so the clock's list changes during the pass.
        // The timer ends on the first frame, and the process after it must still get both of its
        // ticks.
        timer.onTimeIsUp += () => ProcessUpdater.Remove(timer);
        ProcessUpdater.Add(timer, 0.25f);
        var next = new Recorder(UpdateType.Normal);
        ProcessUpdater.Add(next, 1);
        f.AllModulesInitialized();
        f.Host.Step(2);
        Assert.Equal(2, next.Deltas.Count);
    }

    [Fact]
    public void ANewSceneLoadMakesANewClockAndLeavesTheOldProcessesBehind()
    {
        using var f = new LoopFixture(frameTime: 0.25f);
        var old = new Recorder(UpdateType.Normal);
        ProcessUpdater.Add(old, 1);
        var first = ProcessUpdater.instance;
        Assert.Equal("ProcessUpdater", ProcessUpdater.checker!.Name);
        // The object that marks the clock's scene is kept inactive.
        Assert.False(ProcessUpdater.checker.ActiveSelf);

        // Replaces the scene and with it the clock's object, so the next Add has to build a new
        // clock instead of using the one held statically.
        f.Host.App.Scenes.LoadObjects("next", Array.Empty<SceneObject>());
        var bus = new Lumora.Game.Core.Bus.DataBus();
        var module = f.Host.Scene.CreateObject("Loop").AddComponent<UpdaterModule>();
        module.Connect(bus);
        module.Initialize();
        var fresh = new Recorder(UpdateType.Normal);
        // Registered after the new loop is connected. The new clock counts just this process, and
        // the old one, though never removed, gets no tick.
        ProcessUpdater.Add(fresh, 1);
        bus.Signal(Lumora.Game.Core.Bus.GameActions.AllModulesInitialized);
        f.Host.Step();

        Assert.NotSame(first, ProcessUpdater.instance);
        Assert.Equal(1, ProcessUpdater.instance!.Count);
        Assert.Single(fresh.Deltas);
        Assert.Empty(old.Deltas);
    }

    /// <summary>
    /// The factor is nominal / force when both are positive: 6 / 3 = 2 runs faster, 1.5 / 3 = 0.5
    /// slower. A force or a nominal duration of zero or below gives 1, which also avoids a division
    /// by zero and a clock that stands still or runs backwards.
    /// </summary>
    [Theory]
    [InlineData(6f, 3f, 2f)]
    [InlineData(1.5f, 3f, 0.5f)]
    [InlineData(6f, -1f, 1f)]
    [InlineData(6f, 0f, 1f)]
    [InlineData(0f, 3f, 1f)]
    [InlineData(-2f, 3f, 1f)]
    public void FactorOfAProcess(float nominal, float force, float expected) =>
        Assert.Equal(expected, ProcessUpdater.Factor(nominal, force));
}
