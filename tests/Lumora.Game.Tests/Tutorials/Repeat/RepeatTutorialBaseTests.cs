/*
 * Drives the repeat hints through RepeatHintFixture: Kind registers a hint, Start raises a need
 * whose name the kind matches by prefix, and stepping frames lets the shared part serve it. The
 * needs queue, the registered kinds and the current tutorial are static on RepeatTutorialBase, so
 * each test disposes its fixture to leave none of them to the next. Scripted tutorials made by the
 * helper at the end hold the hints from GameStarted until they finish.
 */
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Repeat;
using static Lumora.Game.Tests.Tutorials.Repeat.RepeatHintFixture;

namespace Lumora.Game.Tests.Tutorials.Repeat;

/// <summary>The repeat finger hints on the shipped overlay: the finger and the walk queue, the queue of needs, and the hold while scripted tutorials play.</summary>
public sealed class RepeatTutorialBaseTests
{
    [Fact]
    public void TheFingerHidesOnATapStaysHiddenWhileTheWalkIsQueuedAndReturnsHalfASecondAfter()
    {
        using var f = new RepeatHintFixture();
        var box = f.Clickable("Box");
        f.Kind("Pacifier", box);
        f.Start("Pacifier");
        f.Step(3);
        Assert.True(f.FingerOn(box));

        // The tap queues the walk to the box.
        f.Queue.queued.Add(box.SceneObject);
        f.Step();
        Assert.False(f.Overlay.Overlay.IsFingerShown());
        // Far longer than the half second of the return delay, so it is the queued walk that keeps
        // the finger hidden, not a timer.
        f.Seconds(3f);
        Assert.False(f.Overlay.Overlay.IsFingerShown());

        f.Queue.queued.Clear();
        // The delay counts from the emptied queue: after 0.4 s the finger is still hidden, and
        // after 0.4 + 0.2 = 0.6 s it is back.
        f.Seconds(0.4f);
        Assert.False(f.Overlay.Overlay.IsFingerShown());
        f.Seconds(0.2f);
        Assert.True(f.FingerOn(box));
    }

    [Fact]
    public void ANeedOverEndsTheHintHidesTheFingerAndServesTheNextNeedOfAnEarlierKindFirst()
    {
        using var f = new RepeatHintFixture();
        var box = f.Clickable("Box");
        var sink = f.Clickable("Sink");
        var oven = f.Clickable("Oven");
        var early = f.Kind("Pacifier", box);
        var late = f.Kind("Apple", sink);
        // This prefix matches the pacifier needs too, but the finger goes to the box and not the
        // oven: the kind registered first takes the need.
        f.Kind("Pacif", oven);
        var first = f.Start("Pacifier1");
        var apple = f.Start("Apple1");
        var second = f.Start("Pacifier2");
        // The earlier kind's need goes before the apple; announced again, it is still queued once.
        second.ShouldStart();
        // The first pacifier is absent because it left the queue for serving as soon as it
        // started, before a frame was stepped.
        Assert.Equal(new[] { second, apple }, RepeatTutorialBase.needsQueue);
        f.Step(3);
        Assert.True(f.FingerOn(box));

        first.FinishNow(true);
        f.Step(3);
        // The later kind's need was queued before the second pacifier, yet waits behind it.
        Assert.Same(early, RepeatTutorialBase.currentTutorial);
        Assert.Same(second, early.Need);
        second.FinishNow(true);
        f.Step(3);
        Assert.Same(late, RepeatTutorialBase.currentTutorial);
        Assert.True(f.FingerOn(sink));

        apple.FinishNow(false);
        f.Step(3);
        Assert.False(f.Overlay.Overlay.IsFingerShown());
        Assert.Null(RepeatTutorialBase.currentTutorial);
        // One run of the job for each of the two pacifier needs; announcing the second one twice
        // added no third run.
        Assert.Equal(2, early.served);
        Assert.Empty(RepeatTutorialBase.needsQueue);
    }

    [Fact]
    public void NeedsOfOneOrderKeepTheOrderTheyCameInAndARepeatedNeedTakesItsNewPlace()
    {
        using var f = new RepeatHintFixture();
        var a = f.Kind("A", null);
        var b = f.Kind("B", null);
        // These needs are never started, so the order comes from AddNeed alone.
        var needs = Enumerable.Range(0, 5).Select(i => f.Scene.CreateObject("N" + i).AddComponent<Need>()).ToArray();
        RepeatTutorialBase.AddNeed(needs[0], new RepeatTutorialBase.TutorialInfo(b, 1));
        RepeatTutorialBase.AddNeed(needs[1], new RepeatTutorialBase.TutorialInfo(a, 0));
        RepeatTutorialBase.AddNeed(needs[2], new RepeatTutorialBase.TutorialInfo(b, 1));
        RepeatTutorialBase.AddNeed(needs[3], new RepeatTutorialBase.TutorialInfo(a, 0));
        RepeatTutorialBase.AddNeed(needs[4], new RepeatTutorialBase.TutorialInfo(b, 1));
        // Before this call the queue is 1, 3, 0, 2, 4: order 0 first, then order 1 as they came.
        // Adding need 0 again takes it out and puts it behind its equals, giving 1, 3, 2, 4, 0.
        RepeatTutorialBase.AddNeed(needs[0], new RepeatTutorialBase.TutorialInfo(b, 1));

        Assert.Equal(new[] { needs[1], needs[3], needs[2], needs[4], needs[0] }, RepeatTutorialBase.needsQueue);
        Assert.Equal(5, RepeatTutorialBase.tutorialByNeed.Count);
    }

    [Fact]
    public void TwoOverlappingScriptedTutorialsHoldTheHintsUntilBothHaveFinished()
    {
        using var f = new RepeatHintFixture();
        var box = f.Clickable("Box");
        f.Kind("Pacifier", box);
        var first = Tutorial(f, "First");
        var second = Tutorial(f, "Second");
        f.Step(3);
        f.Bus.Signal(GameActions.DialogsFinished, new DataBox());
        f.GameStarted();
        f.Step(2);
        // Started during the hold and never announced again, so the finger at the end also shows
        // that a held need is kept and not dropped.
        f.Start("Pacifier");
        f.Step(3);
        Assert.False(f.FingerOn(box));

        first.released = 2;
        f.Step(3);
        Assert.True(first.tutorialFinished);
        // One tutorial finishing is not enough: the flag stays false while the other still plays.
        Assert.False(RepeatTutorialBase.isBaseTutorialFinished);
        Assert.False(f.FingerOn(box));

        second.released = 2;
        f.Step(3);
        Assert.True(second.tutorialFinished);
        Assert.True(f.FingerOn(box));
    }

    [Fact]
    public void AHintRunningWhenAScriptedTutorialStartsStopsWithItsFingerAndStartsAgainAfter()
    {
        using var f = new RepeatHintFixture();
        var box = f.Clickable("Box");
        var kind = f.Kind("Pacifier", box);
        var tutorial = Tutorial(f, "Scripted");
        f.Step(3);
        f.Bus.Signal(GameActions.DialogsFinished, new DataBox());
        // The dialogues are over but GameStarted has not been signalled, so the scripted tutorial
        // does not hold the hints yet and this one gets its finger.
        var need = f.Start("Pacifier");
        f.Step(3);
        Assert.True(f.FingerOn(box));

        f.GameStarted();
        f.Step(3);
        Assert.False(kind.IsServing);
        Assert.False(f.Overlay.Overlay.IsFingerShown());
        // The finger routine stopped with the job: nothing shows the finger again meanwhile.
        f.Seconds(1f);
        Assert.False(f.Overlay.Overlay.IsFingerShown());

        tutorial.released = 2;
        f.Step(4);
        Assert.True(kind.IsServing);
        Assert.Same(need, kind.Need);
        Assert.True(f.FingerOn(box));
        // The job starts afresh for the same need instead of resuming, hence a second run.
        Assert.Equal(2, kind.served);
    }

    [Fact]
    public void ADisposableKindServesOneNeedAndIsGoneAndTheLastKindGoneTearsTheSharedPartDown()
    {
        using var f = new RepeatHintFixture();
        // The flag is set in the set-up callback, which runs before the kind is implemented.
        var kind = f.Kind("Pacifier", f.Clickable("Box"), k => k.disposable = true);
        var need = f.Start("Pacifier1");
        f.Step(2);
        need.FinishNow(true);
        f.Step(3);
        Assert.True(kind.IsDestroyed);
        Assert.Empty(RepeatTutorialBase.tutorials);
        Assert.False(RepeatTutorialBase.isBaseInited);

        // With the shared part torn down, the event this need raises puts nothing in the queue.
        f.Start("Pacifier2");
        Assert.Empty(RepeatTutorialBase.needsQueue);
    }

    [Fact]
    public void AResetHidesTheFingerStopsTheHintAndKeepsTheKindRegistered()
    {
        using var f = new RepeatHintFixture();
        var box = f.Clickable("Box");
        var kind = f.Kind("Pacifier", box);
        f.Start("Pacifier");
        f.Step(3);
        Assert.True(f.FingerOn(box));

        var reported = false;
        kind.Reset(ok => reported = ok);
        // The need is still running, so a hint that survived the reset would have time to bring
        // its finger back.
        f.Seconds(1f);
        Assert.True(reported);
        Assert.False(f.Overlay.Overlay.IsFingerShown());
        Assert.Null(RepeatTutorialBase.currentTutorial);
        Assert.Contains(kind, RepeatTutorialBase.tutorials);
    }

    /// <summary>
    /// Only implements the tutorial. The caller still has to step frames, signal DialogsFinished
    /// and GameStarted to get it playing, and set released to 2 to let it finish.
    /// </summary>
    private static TutorialBaseTests.GatedTutorial Tutorial(RepeatHintFixture f, string name)
    {
        var t = f.Scene.CreateObject(name).AddComponent<TutorialBaseTests.GatedTutorial>();
        t.Implement(f.Bus, _ => { });
        return t;
    }
}
