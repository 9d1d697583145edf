/*
 * Plays small dialogue graphs on DirectorFixture to see when a director command lets the dialogue
 * move on. Play builds a graph of an entry, one action node and a closing line, and starts it as a
 * level; Current then tells whether the panel still stands on "act" or has reached "after".
 * Commands with nothing to wait for must pass on within the start itself, while waits need a
 * frame, an event or a time.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Story.Dialogues;
using static Lumora.Game.Tests.Story.Dialogues.GraphBuilder;

namespace Lumora.Game.Tests.Story.Cutscenes;

/// <summary>When the commands that advance a dialogue let it go on: at once when what they need is missing, later when they wait.</summary>
public sealed class DirectorAdvanceTests : IDisposable
{
    private readonly DirectorFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>Starts a level whose dialogue is one command and a line "after" it.</summary>
    private void Play(string command, params string[] pairs)
    {
        var node = Action("act", Command(command, true), "after");
        // Pairs are read as name, value; a last name without a value is dropped, and an empty
        // array leaves the node without parameters.
        for (var i = 0; i + 1 < pairs.Length; i += 2) node.parameters.Add(new ActionNode.Parameter { name = pairs[i], value = pairs[i + 1] });
        f.StartLevel(new Level { levelNumber = 9, dialogue = Graph(Entry("start", "act"), node, Line("after")) }, 1);
    }

    private string Current => f.Panel.dialogue!.GetCurrentNodeID();

    [Theory]
    [InlineData("CharacterAnimation", new[] { "Character", "Nobody", "Wait", "true" })]
    [InlineData("MoveTo", new[] { "Character", "Nobody", "Point", "Nowhere", "Wait", "true" })]
    [InlineData("Interact", new[] { "Item", "Nothing", "Wait", "true" })]
    [InlineData("CameraFocus", new[] { "Wait", "true" })]
    [InlineData("CameraZoom", new[] { "Wait", "true", "Instant", "true" })]
    [InlineData("FinishDialogue", new string[0])]
    public void ACommandMissingWhatItNeedsOrNotWaitingAdvancesAtOnce(string command, string[] pairs)
    {
        Play(command, pairs);
        Assert.Equal("after", Current);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AWaitOfNoTimeAdvancesOnTheNextFrame()
    {
        Play("WaitingFor", "Time", "0");
        // Even a time of zero is not passed within the start itself; the dialogue moves on in the
        // step that follows.
        Assert.Equal("act", Current);
        f.Host.Step();
        Assert.Equal("after", Current);
    }

    [Fact]
    public void AWaitForAnEventAdvancesWhenItComesAndNotBefore()
    {
        Play("WaitingFor", "Event", "SindyArrived");
        // With no Time given, 90 steps (3 s) must not end the wait, and neither must an event of
        // another name.
        f.Host.Step(90);
        EventDelegate.GetEvent("SomeoneElseArrived").Trigger(new DataBox());
        Assert.Equal("act", Current);
        EventDelegate.GetEvent("SindyArrived").Trigger(new DataBox());
        Assert.Equal("after", Current);
        Assert.Empty(f.Director.waitingEvents);
    }

    [Fact]
    public void ASecondWaitOnAnAwaitedEventFallsBackToItsTime()
    {
        Play("WaitingFor", "Event", "Doorbell");
        var again = new ActionNode { actionName = "WaitingFor" };
        again.parameters.AddRange([new() { name = "Event", value = "Doorbell" }, new() { name = "Time", value = "0.5" }]);
        // Handed straight to the director while the graph still stands on "act". The event is
        // already awaited, so the 0.5 s is used, and 30 steps (1 s) are enough for it to run out.
        f.Director.HandleActionNode(again);
        Assert.Equal(0.5f, f.Director.waitingTimer);
        Assert.True(f.Host.StepUntil(() => Current == "after", 30));
    }
}
