/*
 * Builds dialogue graphs in code and checks what becomes of faulty or unusual documents: which
 * faults are named in BuildErrors and how far a walk still gets. Graph puts the nodes together,
 * and Restart then walks them until one rests, so a fault is judged both by its message and by the
 * node reached. The parameter tests need no graph and read text values from a bare ActionNode.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Story.Dialogues;
using static Lumora.Game.Tests.Story.Dialogues.GraphBuilder;

namespace Lumora.Game.Tests.Story.Dialogues;

public sealed class DialogueDocumentTests
{
    /// <summary>
    /// The command decides which wait value is right: MoveTo without it and PlaySound with it are
    /// both errors, and Dance is no known command.
    /// </summary>
    [Theory]
    [InlineData("MoveTo", false, "needs \"wait\": true")]
    [InlineData("PlaySound", true, "must not have \"wait\": true")]
    [InlineData("Dance", false, "does not know")]
    public void AnActionWhoseWaitDisagreesWithItsCommandIsANamedError(string command, bool wait, string expected)
    {
        var d = Graph(Entry("e", "a"), Action("a", Command(command, wait)));
        // The capture opens after Graph has returned, so the one logged error has to come from
        // reading BuildErrors.
        using var log = new LogCapture();
        var error = Assert.Single(d.BuildErrors);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.Contains("'a'", error, StringComparison.Ordinal);
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AnActionThatAdvancesItselfRestsEvenWhenItsAssetForgotWait()
    {
        // An action without wait normally goes straight on, which would end on line. MoveTo
        // advances by itself, so the walk rests on it in spite of the false flag.
        var d = Graph(Entry("e", "move"), Action("move", Command("MoveTo", wait: false), "line"), Line("line"));
        d.Restart();
        Assert.Equal("move", d.GetCurrentNodeID());
    }

    [Fact]
    public void AnUnknownKindAndADanglingConnectionAreNamedErrorsAndTheRestStillPlays()
    {
        // The entry's first connection leads to a missing node and is dropped; the second still
        // carries the walk to line.
        var d = Graph(Entry("e", "ghost", "line"), Node("SpeechNode", "odd"), Line("line"));
        var errors = d.BuildErrors;
        Assert.Contains(errors, e => e.Contains("unknown kind 'SpeechNode'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'ghost', which is no node", StringComparison.Ordinal));
        d.Restart();
        Assert.Equal("line", d.GetCurrentNodeID());
    }

    [Fact]
    public void AConnectionFromAPortTheKindLacksIsANamedError()
    {
        var d = Graph(Entry("e", "a").Link("pass", "a"), Line("a"));
        Assert.Contains(d.BuildErrors, e => e.Contains("has no output 'pass'", StringComparison.Ordinal));
    }

    [Fact]
    public void ASidedActionIsRefusedWithAClearMessageAndTheWalkStopsBeforeIt()
    {
        var sided = Command("PlaySound", false);
        sided.sided = true;
        var d = Graph(Entry("e", "s"), Action("s", sided, "line"), Line("line"));
        Assert.Contains(d.BuildErrors, e => e.Contains("sided action", StringComparison.Ordinal));
        var seen = Record(d);
        d.Restart();
        // The entry is reported, but neither the refused action nor the line behind it.
        Assert.Equal(["e"], seen);
    }

    [Fact]
    public void AGoToNamesItsEntryInAnotherGraph()
    {
        var other = Graph(Entry("there", "x"), Line("x"));
        var goTo = Node("GoToNode", "jump");
        goTo.entryGraph = other;
        goTo.entry = "there";
        var d = Graph(Entry("e", "jump"), goTo);
        var node = Assert.IsType<GoToNode>(d.Nodes[1]);
        // The target is the very node object of the other graph, not a copy of it.
        Assert.Same(other.Nodes[0], node.entry);
        Assert.Empty(d.BuildErrors);
    }

    /// <summary>
    /// Spaces around the number are accepted, and text that is no number gives the default.
    /// </summary>
    [Theory]
    [InlineData("1", 0, 1)]
    [InlineData(" -4 ", 0, -4)]
    [InlineData("word", 0, 0)]
    public void AnIntegerParameterIsReadFromItsText(string text, int def, int expected)
    {
        var node = new ActionNode();
        node.parameters.Add(new ActionNode.Parameter { name = "Time", value = text });
        Assert.Equal(expected, node.GetParameterValue("Time", def));
    }

    [Fact]
    public void ParametersAreReadByExactNameAndBooleansInAnyCase()
    {
        var node = new ActionNode();
        node.parameters.Add(new ActionNode.Parameter { name = "Wait", value = "TRUE" });
        node.parameters.Add(new ActionNode.Parameter { name = "Speed", value = "4.1" });
        Assert.True(node.GetParameterValue("Wait", false));
        // The name differs only in its first letter's case, so nothing is found and the default
        // false comes back. The type of the default also selects how the text is read, as with 4.1
        // below.
        Assert.False(node.GetParameterValue("wait", false));
        Assert.Equal(4.1f, node.GetParameterValue("Speed", 2f));
        Assert.Equal("x", node.GetParameterValue("Missing", "x"));
    }
}
