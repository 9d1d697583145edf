/*
 * Checks the JSON records that dialogue nodes write and read, the exported form of a node, and the
 * tab-separated text tables. Record tests either inspect the written JSON or read it into a second
 * node, so that a value has to travel through the text. Table tests first parse raw text with
 * Import, then apply ready-made rows to a graph, where rows are matched by graph and node id.
 */
using System.Text.Json;
using Lumora.Game.Story.Dialogues;
using static Lumora.Game.Tests.Story.Dialogues.GraphBuilder;

namespace Lumora.Game.Tests.Story.Dialogues;

public sealed class DialogueRecordTests
{
    [Fact]
    public void ALineWritesItsAnswersAndTheirPrices()
    {
        var line = new DialogueNode { text = "Hi" };
        line.AddAnswer("yes", 0);
        line.AddAnswer("no", 5);
        using var doc = JsonDocument.Parse(line.Serialize());
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // Properties are enumerated in the order they were written, so this fixes their order as
        // well as their names.
        Assert.Equal(["character", "interlocutor", "text", "answers", "prices", "imageGUID", "imageID", "image2GUID", "image2ID", "image3GUID", "image3ID"], names);
        Assert.Equal(["yes", "no"], doc.RootElement.GetProperty("answers").EnumerateArray().Select(a => a.GetString()));
        Assert.Equal([0, 5], doc.RootElement.GetProperty("prices").EnumerateArray().Select(a => a.GetInt32()));
    }

    [Fact]
    public void ARecordWithOneAnswerChangesOnlyTheFirstOfThree()
    {
        var line = new DialogueNode();
        line.AddAnswer("a", 1);
        line.AddAnswer("b", 2);
        line.AddAnswer("c", 3);
        // Answers and prices are matched by position: the single pair changes the first answer to
        // "A" at 9, and the list is not cut down to the record's length.
        line.Deserialize("{\"text\":\"new\",\"answers\":[\"A\"],\"prices\":[9]}");
        Assert.Equal(["A", "b", "c"], line.answers.Select(a => a.text));
        Assert.Equal(9, line.answers[0].cost);
        Assert.Equal("new", line.text);
    }

    [Fact]
    public void AnEntryRecordComesBackAsTheGraphsStart()
    {
        var entry = new EntryNode();
        // Written by one node and read by another, so neither value can be left over from the
        // reader itself.
        entry.Deserialize(new EntryNode { startPoint = true, entryName = "start" }.Serialize());
        Assert.True(entry.startPoint);
        Assert.Equal("start", entry.entryName);
    }

    [Fact]
    public void AGoToWithoutATargetWritesMinusOne()
    {
        using var doc = JsonDocument.Parse(new GoToNode().Serialize());
        // The property is present even without a target, so a reader has to take -1 as no node.
        Assert.Equal(-1, doc.RootElement.GetProperty("node").GetInt32());
    }

    [Fact]
    public void AnOperandIsWrittenWithItsEnumerationsAsNumbers()
    {
        var branch = new BranchNode { variable1 = Var("Apples"), operation = BranchNode.Operation.Less, variable2 = Int(4) };
        using var doc = JsonDocument.Parse(branch.Serialize());
        var v1 = doc.RootElement.GetProperty("variable1");
        Assert.Equal(["intValue", "floatValue", "stringValue", "variableType", "constType", "canChooseType", "_variableName"], v1.EnumerateObject().Select(p => p.Name));
        // The numbers are part of the stored form: renumbering either enumeration would change
        // what existing records mean. Here a named variable is written as 2 and Less as 4.
        Assert.Equal(2, v1.GetProperty("variableType").GetInt32());
        Assert.Equal(4, doc.RootElement.GetProperty("operation").GetInt32());
        var back = new BranchNode();
        back.Deserialize(branch.Serialize());
        Assert.Equal("Apples", back.variable1.variableName);
        Assert.Equal(4, back.variable2.intValue);
    }

    [Fact]
    public void AnExportedNodeCarriesItsKindRecordAndPorts()
    {
        var d = Graph(Entry("e", "m"), Node("MathNode", "m"));
        var exported = new Episode.Node();
        exported.Serialize(d.Nodes[1]);
        // A node of kind MathNode is exported under the type SetValueNode, and its own record is
        // carried as JSON text inside data.
        Assert.Equal(Episode.Node.Type.SetValueNode, exported.type);
        Assert.Equal(2, exported.portsInfo.Count);
        Assert.Contains("\"variable1\"", exported.data, StringComparison.Ordinal);
    }

    [Fact]
    public void ATableSkipsLinesWithoutATabAndKeepsTwoFields()
    {
        // Rows end at the line feed alone and fields at the tab. The first row gives a and Hello
        // and drops "extra", the second has no tab and is left out, and the third keeps its
        // carriage return in the text.
        var table = new DialogueLocalization { asset = "a\tHello\textra\nno tab here\nb\tBye\r\n" };
        table.Import();
        Assert.Equal(["a", "b"], table.guids);
        Assert.Equal(["Hello", "Bye\r"], table.texts);
    }

    [Fact]
    public void ATableReachesOnlyItsOwnGraphAndAnswersOfTheSameId()
    {
        var q = Line("q");
        q.answers.Add(new DialogueNode.Answer { text = "old0" });
        q.answers.Add(new DialogueNode.Answer { text = "old1" });
        var d = Graph(q, Line("r"));
        // A repeated id goes on to the line's answers: the first q row sets the text, the second
        // sets answer 0, and answer 1 has no row and keeps "old1".
        var table = new DialogueLocalization { dialogue = "test-graph", guids = ["q", "q", "r"], texts = ["Q", "A0", "R"] };
        d.ApplyLoacalization(new DialogueLocalization { dialogue = "other", guids = ["q"], texts = ["X"] });
        // The table names another graph, so the line still has the text its builder gave it, which
        // equals its id.
        Assert.Equal("q", ((DialogueNode)d.Nodes[0]).text);
        d.ApplyLoacalization(table);
        var line = (DialogueNode)d.Nodes[0];
        Assert.Equal("Q", line.text);
        Assert.Equal(["A0", "old1"], line.answers.Select(a => a.text));
        Assert.Equal("R", ((DialogueNode)d.Nodes[1]).text);
    }
}
