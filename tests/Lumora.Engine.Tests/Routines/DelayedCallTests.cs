/*
 * Checks calls queued by method name with a delay: when they run, in what order, and how they are
 * cancelled, dropped or reported. The tests arm calls on a component in a headless host, step the
 * host frame by frame and compare the component's list of "name@frame" entries. Expected frames
 * follow from a step of a thirtieth of a second, so 0.1 s falls due in frame 3. Where order
 * against the updates matters, the shared journal is compared instead.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.Tests.Scenes;

namespace Lumora.Engine.Tests.Routines;

public class DelayedCallTests
{
    /// <summary>
    /// Offers targets of differing visibility, so that lookup by name is tried on public, protected
    /// and private methods.
    /// </summary>
    private class Caller : Component
    {
        [NonSerialized] public List<string> Calls = new();

        /// <summary>
        /// Writes to both records: the list keeps the frame number for timing checks, the journal
        /// only the name, so it can be compared in sequence with the update entries.
        /// </summary>
        private void Log(string what)
        {
            Calls.Add($"{what}@{Time.FrameCount}");
            CallJournal.Write(what);
        }

        public void Ring() => Log("Ring");

        private void Knock() => Log("Knock");

        protected void Shout() => Log("Shout");

        /// <summary>
        /// Shares its name with the parameterless method. Queuing "Ring" must pick the one without
        /// parameters, or the lists would hold "Ring 0" or the like.
        /// </summary>
        public void Ring(int times) => Log("Ring " + times);

        public void Again()
        {
            Log("Again");
            Invoke(nameof(Again), 0);
        }

        public void Fail() => throw new InvalidOperationException("call broke");

        protected internal override void Update() => CallJournal.Write("Update");

        protected internal override void LateUpdate() => CallJournal.Write("LateUpdate");
    }

    private sealed class DerivedCaller : Caller
    {
        /// <summary>
        /// The name is a plain string because a private method of the base class is not accessible
        /// here, not even to nameof.
        /// </summary>
        public void ArmInherited() => Invoke("Knock", 0.05f);
    }

    private static Caller NewCaller(HeadlessHost host) => host.Scene.CreateObject("Caller").AddComponent<Caller>();

    [Fact]
    public void DueCallsRunEarliestFirstThenInTheOrderAskedFor()
    {
        using var host = new HeadlessHost();
        var caller = NewCaller(host);
        // Armed first but due last, at frame 6. The two 0.1 s calls tie at frame 3 and keep the
        // order they were asked for, and the call without delay waits for frame 1 instead of
        // running at once.
        caller.Invoke("Shout", 0.2f);
        caller.Invoke("Ring", 0.1f);
        caller.Invoke("Knock", 0.1f);
        caller.Invoke("Ring", 0f);
        host.Step(10);
        Assert.Equal(new[] { "Ring@1", "Ring@3", "Knock@3", "Shout@6" }, caller.Calls);
    }

    [Fact]
    public void DelayedCallsRunAfterTheUpdatesAndBeforeTheLateUpdates()
    {
        using var journal = new CallJournal();
        using var host = new HeadlessHost();
        var caller = NewCaller(host);
        host.Step();
        // Drops what the first frame wrote, so that the journal below covers exactly one frame.
        journal.Take();
        caller.Invoke("Ring", 0);
        caller.Calls.Clear();

        host.Step();

        Assert.Equal(new[] { "Update", "Ring", "LateUpdate" }, journal.Take());
        Assert.Equal(new[] { "Ring@2" }, caller.Calls);
    }

    [Fact]
    public void CancelInvokeByNameCancelsOnlyThatName()
    {
        using var host = new HeadlessHost();
        var caller = NewCaller(host);
        caller.Invoke("Ring", 0.1f);
        caller.Invoke("Ring", 0.2f);
        caller.Invoke("Knock", 0.1f);
        Assert.True(caller.IsInvoking("Ring"));

        caller.CancelInvoke("Ring");

        Assert.False(caller.IsInvoking("Ring"));
        Assert.True(caller.IsInvoking("Knock"));
        host.Step(10);
        Assert.Equal(new[] { "Knock@3" }, caller.Calls);
        Assert.False(caller.IsInvoking("Knock"));
    }

    [Fact]
    public void CancelInvokeWithoutANameCancelsEveryCallOfThatComponentOnly()
    {
        using var host = new HeadlessHost();
        var first = NewCaller(host);
        var second = NewCaller(host);
        first.Invoke("Ring", 0.1f);
        first.Invoke("Knock", 0.1f);
        second.Invoke("Ring", 0.1f);

        first.CancelInvoke();
        host.Step(5);

        Assert.Empty(first.Calls);
        Assert.Equal(new[] { "Ring@3" }, second.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CallsOfADestroyedComponentAreDropped(bool destroyObject)
    {
        using var host = new HeadlessHost();
        var caller = NewCaller(host);
        caller.Invoke("Ring", 0.1f);
        // One frame passes while the call is still waiting; it would fall due in frame 3. The
        // empty queue at the end shows that the entry is removed, not just skipped.
        host.Step();
        host.Scene.Destroy(destroyObject ? caller.SceneObject : caller);
        host.Step(5);
        Assert.Empty(caller.Calls);
        Assert.Equal(0, host.Scene.DelayedCalls.Count);
    }

    [Fact]
    public void AnUnknownNameIsReportedAndNothingIsQueued()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var caller = NewCaller(host);

        caller.Invoke("Ringg", 0.1f);

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("Ringg", warning);
        Assert.False(caller.IsInvoking("Ringg"));
        Assert.Equal(0, host.Scene.DelayedCalls.Count);
    }

    [Fact]
    public void APrivateMethodOfABaseClassCanBeCalledByName()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var caller = host.Scene.CreateObject("Caller").AddComponent<DerivedCaller>();

        caller.ArmInherited();
        // A protected method is reached from outside its class as well. Both calls are due after
        // 0.05 s, which is more than one step and less than two, hence frame 2.
        caller.Invoke("Shout", 0.05f);
        host.Step(3);

        Assert.Empty(log.Lines);
        Assert.Equal(new[] { "Knock@2", "Shout@2" }, caller.Calls);
    }

    [Fact]
    public void AFailingCallIsLoggedAndTheOthersStillRun()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var caller = NewCaller(host);
        // Queued before the good call and due in the same frame, so an exception that escaped
        // would keep the second call from running.
        caller.Invoke("Fail", 0);
        caller.Invoke("Ring", 0);
        host.Step();
        Assert.Contains("call broke", Assert.Single(log.Messages(LogLevel.Error)));
        Assert.Equal(new[] { "Ring@1" }, caller.Calls);
    }

    /// <summary>
    /// The call queued from inside the running one is already due, yet it has to wait for the next
    /// frame. If the same pass picked it up, the frame would never end.
    /// </summary>
    [Fact]
    public void ACallThatReArmsItselfWithNoDelayRunsOncePerFrame()
    {
        using var host = new HeadlessHost();
        var caller = NewCaller(host);
        caller.Invoke("Again", 0);
        host.Step(3);
        Assert.Equal(new[] { "Again@1", "Again@2", "Again@3" }, caller.Calls);
    }

    [Fact]
    public void DelayedCallsFollowScaledTime()
    {
        using var host = new HeadlessHost();
        var caller = NewCaller(host);
        // Frames keep counting while scaled time stands still. Ten stopped frames add nothing to
        // the 0.1 s delay, so it needs three more after the scale is restored and ends in frame
        // 13.
        host.App.Time.TimeScale = 0;
        caller.Invoke("Ring", 0.1f);
        host.Step(10);
        Assert.Empty(caller.Calls);
        host.App.Time.TimeScale = 1;
        host.Step(3);
        Assert.Equal(new[] { "Ring@13" }, caller.Calls);
    }
}
