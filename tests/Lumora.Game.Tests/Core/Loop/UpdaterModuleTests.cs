/*
 * Checks how UpdaterModule calls its registered updatables. LoopFixture gives each test a headless
 * scene, a fresh bus and a connected module, and Recorders note the deltas they receive. Normal
 * and Unscaled entries tick once per frame, but only after AllModulesInitialized is signalled on
 * the bus and until Finish; Fixed entries tick with the engine's fixed steps from Initialize on. A
 * test therefore registers its entries, sends the signal, steps the host and compares the deltas.
 */
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Processes;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Tests.Core.Loop;

public class UpdaterModuleTests
{
    [Fact]
    public void FrameTicksWaitForAllModulesInitializedWhileFixedTicksRunFromInitialize()
    {
        using var f = new LoopFixture();
        var normal = f.Add(UpdateType.Normal);
        var unscaled = f.Add(UpdateType.Unscaled);
        var fixedOne = f.Add(UpdateType.Fixed);
        var outsideFixedStep = 0;
        // Adds one for a tick that arrives outside the engine's fixed step, so the total must
        // still be 0 at the end.
        fixedOne.During = () => outsideFixedStep += f.Host.App.Time.InFixedStep ? 0 : 1;
        var none = f.Add(UpdateType.None);
        // Added before the first step, so it counts the same fixed steps as the loop and the two
        // numbers can be compared directly.
        var counter = f.Host.Scene.CreateObject("Counter").AddComponent<FixedStepCounter>();

        f.Host.Step(5);
        Assert.Empty(normal.Deltas);
        Assert.Empty(unscaled.Deltas);
        Assert.Equal(counter.Steps, fixedOne.Deltas.Count);
        Assert.True(fixedOne.Deltas.Count > 0);
        Assert.All(fixedOne.Deltas, d => Assert.Equal(f.Host.App.Time.FixedDeltaTime, d));

        f.AllModulesInitialized();
        f.Host.Step(3);
        Assert.Equal(3, normal.Deltas.Count);
        Assert.Equal(3, unscaled.Deltas.Count);
        Assert.Empty(none.Deltas);
        Assert.Equal(counter.Steps, fixedOne.Deltas.Count);
        Assert.Equal(0, outsideFixedStep);
    }

    /// <summary>
    /// Registering is not enough: a connected module that is not initialised gives no fixed ticks,
    /// and they begin once Initialize is called.
    /// </summary>
    [Fact]
    public void FixedTicksWaitForInitialize()
    {
        using var f = new LoopFixture(initialize: false);
        var fixedOne = f.Add(UpdateType.Fixed);
        f.Host.Step(3);
        Assert.Empty(fixedOne.Deltas);
        f.Module.Initialize();
        f.Host.Step(3);
        Assert.NotEmpty(fixedOne.Deltas);
    }

    /// <summary>
    /// The normal delta is frame time * engine scale * loop scale, here 0.25 * 0.5 * 3 = 0.375,
    /// while the unscaled one stays at 0.25.
    /// </summary>
    [Fact]
    public void NormalUpdatablesFollowBothTimeScalesAndUnscaledOnesFollowNeither()
    {
        using var f = new LoopFixture(frameTime: 0.25f);
        var normal = f.Add(UpdateType.Normal);
        var unscaled = f.Add(UpdateType.Unscaled);
        f.AllModulesInitialized();
        f.Host.App.Time.TimeScale = 0.5f;
        f.Module.TimeScale = 3f;

        f.Host.Step();
        Assert.Equal(0.25f * 0.5f * 3f, normal.Deltas[^1], 5);
        Assert.Equal(0.25f, unscaled.Deltas[^1], 5);

        // Time scale 0 stops the game but the loop still calls, with 0.
        f.Module.TimeScale = 0f;
        f.Host.Step();
        Assert.Equal(0f, normal.Deltas[^1]);
        Assert.Equal(0.25f, unscaled.Deltas[^1], 5);
        // Both frames were delivered, the second with a delta of 0, so updatables must cope with
        // zero deltas.
        Assert.Equal(2, normal.Deltas.Count);
    }

    /// <summary>
    /// One frame ticks before Finish, none in the four frames after it, and two after the new
    /// signal, which makes 3. Reset keeps Ready true but does not start the frame ticks by itself.
    /// </summary>
    [Fact]
    public void FinishAndTheSoftResetStopFrameTicksUntilTheNextAllModulesInitialized()
    {
        using var f = new LoopFixture();
        var normal = f.Add(UpdateType.Normal);
        var unscaled = f.Add(UpdateType.Unscaled);
        var fixedOne = f.Add(UpdateType.Fixed);
        f.AllModulesInitialized();
        f.Host.Step();
        Assert.Single(normal.Deltas);

        f.Bus.Signal(GameActions.Finish);
        f.Host.Step(2);
        f.Module.Reset();
        Assert.True(f.Module.Ready);
        f.Host.Step(2);
        Assert.Single(normal.Deltas);
        Assert.Single(unscaled.Deltas);
        var fixedBefore = fixedOne.Deltas.Count;

        f.AllModulesInitialized();
        f.Host.Step(2);
        Assert.Equal(3, normal.Deltas.Count);
        Assert.Equal(3, unscaled.Deltas.Count);
        Assert.True(fixedOne.Deltas.Count > fixedBefore);
        // The registrations and the loop's own time scale outlive the soft reset.
        Assert.Equal(3, f.Module.Updatables.Count);
    }

    /// <summary>
    /// Reset lifts the pause but keeps the loop's time scale, so the first delta afterwards is 0.5
    /// / 30. The signal is sent again after Reset, before frame ticks are expected.
    /// </summary>
    [Fact]
    public void PauseStopsEveryKindOfTickAndTheSoftResetUnpauses()
    {
        using var f = new LoopFixture();
        var normal = f.Add(UpdateType.Normal);
        var fixedOne = f.Add(UpdateType.Fixed);
        f.AllModulesInitialized();
        f.Module.Pause(true);
        f.Module.TimeScale = 0.5f;
        f.Host.Step(4);
        Assert.Empty(normal.Deltas);
        Assert.Empty(fixedOne.Deltas);

        f.Module.Reset();
        f.AllModulesInitialized();
        f.Host.Step();
        Assert.Single(normal.Deltas);
        Assert.Equal(0.5f / 30f, normal.Deltas[0], 5);
    }

    /// <summary>
    /// The type goes from None to Unscaled and back over three frames, so only the middle frame
    /// ticks; the loop must not sort entries by type once at registration.
    /// </summary>
    [Fact]
    public void UpdateTypeIsAskedAnewEachFrame()
    {
        using var f = new LoopFixture();
        var r = f.Add(UpdateType.None);
        f.AllModulesInitialized();
        f.Host.Step();
        r.UpdateType = UpdateType.Unscaled;
        f.Host.Step();
        r.UpdateType = UpdateType.None;
        f.Host.Step();
        Assert.Single(r.Deltas);
    }

    /// <summary>
    /// A second AddUpdatable of the same object is ignored, so it ticks once per frame, and
    /// removing an unknown one neither throws nor touches the list.
    /// </summary>
    [Fact]
    public void AnUpdatableIsRegisteredOnceAndRemovingAStrangerDoesNothing()
    {
        using var f = new LoopFixture();
        var r = f.Add(UpdateType.Normal);
        f.Module.AddUpdatable(r);
        f.Module.RemoveUpdatable(new Recorder(UpdateType.Normal));
        f.AllModulesInitialized();
        f.Host.Step();
        Assert.Single(f.Module.Updatables);
        Assert.Single(r.Deltas);
    }

    public static TheoryData<string, int> Removals => new()
    {
        // Which entry the second one removes during its own tick: itself, the first, the third.
        { "itself", 1 },
        { "an earlier one", 0 },
        { "a later one", 2 },
    };

    /// <summary>
    /// Entry b removes one of a, b or c while the loop is at b. Taking out a or b moves c into the
    /// position just visited, so a plain index walk would skip c for that frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Removals))]
    public void RemovingDuringTheWalkNeverMakesTheNextEntryMissItsFrame(string which, int victim)
    {
        using var f = new LoopFixture();
        var rs = new[] { f.Add(UpdateType.Normal, "a"), f.Add(UpdateType.Normal, "b"), f.Add(UpdateType.Normal, "c"), f.Add(UpdateType.Normal, "d") };
        rs[1].During = () => f.Module.RemoveUpdatable(rs[victim]);
        f.AllModulesInitialized();
        f.Host.Step();

        for (var i = 0; i < rs.Length; i++)
        {
            // Only c can miss its tick by being removed, since it has not been reached yet. Entry
            // a has already ticked, and b is in the middle of its tick.
            var expected = i == victim && victim > 1 ? 0 : 1;
            Assert.True(rs[i].Deltas.Count == expected, $"{which}: entry {rs[i].Name} ticked {rs[i].Deltas.Count} times");
        }
        Assert.Equal(3, f.Module.Updatables.Count);
    }

    /// <summary>
    /// The timer of 0.01 expires in the first frame of 1/30 and removes itself from inside its
    /// event; the entry behind it must still tick in both frames.
    /// </summary>
    [Fact]
    public void ATimerThatLeavesTheLoopOnTimeUpLetsTheNextEntryTick()
    {
        using var f = new LoopFixture();
        var timer = new Lumora.Game.Core.Loop.Timer(0.01f);
        timer.onTimeIsUp += () => f.Module.RemoveUpdatable(timer);
        f.Module.AddUpdatable(timer);
        var next = f.Add(UpdateType.Normal);
        f.AllModulesInitialized();
        f.Host.Step(2);
        Assert.Equal(2, next.Deltas.Count);
        Assert.Single(f.Module.Updatables);
    }

    /// <summary>
    /// The new entry lands behind the current one, and the walk still reaches it. A loop over a
    /// copy of the list would delay it by a frame.
    /// </summary>
    [Fact]
    public void AnUpdatableAddedDuringTheWalkIsTickedInTheSameFrame()
    {
        using var f = new LoopFixture();
        var late = new Recorder(UpdateType.Normal);
        var first = f.Add(UpdateType.Normal);
        first.During = () => f.Module.AddUpdatable(late);
        f.AllModulesInitialized();
        f.Host.Step();
        Assert.Single(late.Deltas);
    }

    /// <summary>
    /// The exception is caught per entry, so the next one ticks in both frames. The log names the
    /// culprit through ToString, which for a Recorder returns its name.
    /// </summary>
    [Fact]
    public void AFaultyUpdatableIsLoggedAndTheOthersStillTick()
    {
        using var f = new LoopFixture();
        var faulty = f.Add(UpdateType.Normal, "faulty");
        faulty.During = () => throw new InvalidOperationException("broken");
        var next = f.Add(UpdateType.Normal);
        f.AllModulesInitialized();
        using var log = new Lumora.Engine.Diagnostics.LogCapture();
        f.Host.Step(2);
        Assert.Equal(2, next.Deltas.Count);
        Assert.Contains(log.Messages(Lumora.Engine.Diagnostics.LogLevel.Error), m => m.Contains("[UpdaterModule] faulty") && m.Contains("broken"));
    }

    /// <summary>
    /// The module can be found in three places: on the bus under its name, in the controller slot
    /// and, through its bus, in ProcessUpdater. The last two are static, so they must hold this
    /// fixture's objects and not those of an earlier one.
    /// </summary>
    [Fact]
    public void ConnectPublishesTheLoopOnTheBusInTheControllerSlotAndToTheProcessClock()
    {
        using var f = new LoopFixture();
        IUpdater? found = null;
        f.Bus.Get<IUpdater>("UpdaterModule", u => found = u);
        Assert.Same(f.Module, found);
        Assert.Same(f.Module, ControllerBase<IUpdater>.Instance);
        Assert.Same(f.Bus, ProcessUpdater.databus);
        Assert.True(f.Module.Ready);
    }
}
