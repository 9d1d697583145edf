using System.Collections;
using Lumora.Engine.Hosting;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Routines;

public class RoutineAllocationTests
{
    private static readonly WaitSeconds ShortWait = new(0.05f);
    private static readonly WaitRealSeconds RealWait = new(0.1f);
    private static readonly WaitFrames TwoFrames = new(2);

    private sealed class Ticker : Component
    {
        [NonSerialized] public int frames;
        [NonSerialized] public bool flag;

        protected internal override void Update()
        {
            frames++;
            flag = (frames & 3) == 0;
        }
    }

    private static IEnumerator YieldNull()
    {
        while (true) yield return null;
    }

    private static IEnumerator CachedWaits(Ticker ticker)
    {
        // Conditions are created once, when the routine starts, never per step.
        var until = new WaitUntil(() => ticker.flag);
        var whileNot = new WaitWhile(() => !ticker.flag);
        while (true)
        {
            yield return ShortWait;
            yield return TwoFrames;
            yield return until;
            yield return RealWait;
            yield return whileNot;
            yield return WaitEndOfFrame.Instance;
        }
    }

    [Fact]
    public void ManyRoutinesInSteadyStateAllocateNothingPerFrame()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 50; i++)
        {
            var o = host.Scene.CreateObject("O" + i);
            var ticker = o.AddComponent<Ticker>();
            ticker.StartRoutine(YieldNull());
            ticker.StartRoutine(CachedWaits(ticker));
        }
        for (var i = 0; i < 20; i++) host.App.GlobalRoutines.Start(YieldNull());
        host.Step(200);

        // A collection now hands back this thread's half-used allocation buffer; one that came
        // during the measurement would otherwise count the unused rest of it as allocated.
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(1000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(100, host.Scene.Routines.Count);
    }

    [Fact]
    public void RoutinesThatComeAndGoReuseTheirRecords()
    {
        using var host = new HeadlessHost();
        var owner = host.Scene.CreateObject("O").AddComponent<Ticker>();
        var routines = new IEnumerator[32];

        IEnumerator OneFrame()
        {
            yield return null;
        }

        void Round()
        {
            for (var i = 0; i < routines.Length; i++) routines[i] = OneFrame();
            // A collection now hands back this thread's half-used allocation buffer; one that came
            // during the measurement would otherwise count the unused rest of it as allocated.
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < routines.Length; i++) owner.StartRoutine(routines[i]);
            host.Step(2);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // The first round fills the pool; later rounds take records from it.
        for (var i = 0; i < routines.Length; i++) owner.StartRoutine(OneFrame());
        host.Step(2);
        for (var round = 0; round < 5; round++) Round();
    }
}
