/*
 * Drives a level start's story through DirectorFixture and checks when GameActions.DialogsFinished
 * is raised. A test builds a Level with small two-line graphs, passes it to StartLevel with the
 * house number, then steps the headless host or taps through lines while the fixture counts the
 * signal. Which graph plays depends on the stored key for house and level and on the static
 * GameState.restart, so both must be in place before StartLevel. Time is measured on the host's
 * clock, which moves only as frames are stepped.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Story.Cutscenes;
using Lumora.Game.Story.Dialogues;
using static Lumora.Game.Tests.Story.Dialogues.GraphBuilder;

namespace Lumora.Game.Tests.Story.Cutscenes;

/// <summary>The level start's story: the dialogue once per house and level, its post-dialogue, the skip and the ignored late ends.</summary>
public sealed class LevelDialogueTests : IDisposable
{
    private readonly DirectorFixture f = new();

    public void Dispose() => f.Dispose();

    private static Dialogue TwoLines(string name) => Graph(Entry("start", name + "1"), Line(name + "1", name + "2"), Line(name + "2"));

    [Fact]
    public void AFirstStartPlaysTheDialogueWithItsSoundThenRemembersItAndTheNextStartSkipsIt()
    {
        var level = new Level { levelNumber = 4, dialogue = TwoLines("a") };
        f.StartLevel(level, 2);
        Assert.True(f.Panel.playSound, "the appear and fade sound \"" + DialogueController.AppearSound + "\" plays");
        Assert.True(f.Director.IsRunning);
        // After 27 frames the whole line still stands behind the transparent colour tag, so the
        // text begins with the tag. Six more frames put at least its first letter in front.
        f.Host.Step(27);
        Assert.StartsWith("<color=#ff000000>", f.Shown, StringComparison.Ordinal);
        f.Host.Step(6);
        Assert.StartsWith("a", f.Shown, StringComparison.Ordinal);
        Assert.Equal(0, f.Count(GameActions.DialogsFinished));

        f.TapThrough("a1", "a2");
        var ended = f.Host.App.Time.Time;
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.DialogsFinished) == 1, 200));
        Assert.InRange(f.Host.App.Time.Time - ended, 0.95f, 1.1f);
        // The key is made of the house, then the level: house 2 and level 4 give SkipDialogue_2_4.
        Assert.Equal(1, f.Settings.GetInt("SkipDialogue_2_4"));
        Assert.False(f.Director.IsRunning);

        // The same house and level now find the key, so the count goes from 1 to 2 within a single
        // frame.
        f.StartLevel(level, 2);
        f.Host.Step();
        Assert.Equal(2, f.Count(GameActions.DialogsFinished));
        Assert.False(f.Panel.playSound);
        Assert.Contains(f.Log.Messages(LogLevel.Log), m => m == "Show dialogue False | True False True");
    }

    [Fact]
    public void AWatchedOrRestartedLevelPlaysOnlyItsPostDialogueWhoseEndStoresTheKey()
    {
        GameState.restart = true;
        var level = new Level { levelNumber = 3, dialogue = TwoLines("a"), post_dialogue = TwoLines("p") };
        f.StartLevel(level, 1);
        // Reading p1 straight after StartLevel shows that the graph of a1 and a2 was passed over,
        // not played quickly first.
        Assert.Equal("p1", f.Panel.dialogue!.GetCurrentNodeID());
        f.TapThrough("p1", "p2");
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.DialogsFinished) == 1, 200));
        Assert.Equal(1, f.Settings.GetInt(CutscenesModule.SkipDialogueKey(1, 3)));
    }

    [Fact]
    public void ASkipWithoutPostDialogueEndsOneAndAHalfSecondsLaterOnceAndTheSkippedGraphsLateEndIsIgnored()
    {
        var level = new Level { levelNumber = 2, dialogue = TwoLines("a") };
        f.StartLevel(level, 1);
        f.Host.Step(10);
        var at = f.Host.App.Time.Time;
        f.Director.Skip();
        // The panel is hidden within the Skip call itself, while the signal still waits for
        // SkipEndDelay.
        Assert.False(f.Panel.panel!.ActiveSelf);
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.DialogsFinished) == 1, 200));
        Assert.InRange(f.Host.App.Time.Time - at, CutscenesModule.SkipEndDelay - 0.02f, CutscenesModule.SkipEndDelay + 0.05f);
        // The skipped graph walked on to its end now reaches an ended story.
        f.Panel.Next(0);
        f.Panel.Next(0);
        // The two steps go from a1 to a2 and then past it; 120 frames give a delayed end time to
        // arrive, and the count must stay at one.
        f.Host.Step(120);
        Assert.Equal(1, f.Count(GameActions.DialogsFinished));
    }

    [Fact]
    public void ALevelWithoutDialoguesFinishesOnTheNextFrame()
    {
        f.StartLevel(new Level { levelNumber = 5 }, 1);
        Assert.Equal(0, f.Count(GameActions.DialogsFinished));
        f.Host.Step();
        Assert.Equal(1, f.Count(GameActions.DialogsFinished));
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AWaitLeftByASkippedDialogueNeverAdvancesTheNextOne()
    {
        var waiting = Action("wait", Command("WaitingFor", true), "w1");
        // The length of the wait is text in the command's Time parameter, and the graph rests on
        // the node while the director's timer is above zero.
        waiting.parameters.Add(new ActionNode.Parameter { name = "Time", value = "2" });
        var first = Graph(Entry("start", "wait"), waiting, Line("w1"));
        f.StartLevel(new Level { levelNumber = 6, dialogue = first }, 1);
        Assert.True(f.Director.waitingTimer > 0);
        f.Director.Skip();
        Assert.Equal(0, f.Director.waitingTimer);
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.DialogsFinished) == 1, 200));

        f.StartLevel(new Level { levelNumber = 7, dialogue = TwoLines("b") }, 1);
        // About 1.5 of the 2 seconds pass before the second level starts, so a timer that survived
        // the skip would run out within these frames and move b1 on to b2.
        f.Host.Step(90);
        Assert.Equal("b1", f.Panel.dialogue!.GetCurrentNodeID());
    }
}
