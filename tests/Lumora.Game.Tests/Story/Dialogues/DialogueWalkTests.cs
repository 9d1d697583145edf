/*
 * Walks small graphs without a panel and checks which node a Dialogue rests on, which nodes it
 * reports and when it ends. Restart starts the walk: entries, branches, maths nodes and actions
 * that do not wait are passed through, while lines and waiting actions hold it until Next or
 * Continue. Record lists the nodes reported from the moment it is attached, so its place before or
 * after Restart decides what a test sees. Tests with variables first register a store through the
 * Store helper, because nodes look values up in the shared GlobalVariables instance.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Story.Dialogues;
using Lumora.Game.Story.Variables;
using static Lumora.Game.Tests.Story.Dialogues.GraphBuilder;

namespace Lumora.Game.Tests.Story.Dialogues;

public sealed class DialogueWalkTests
{
    [Fact]
    public void ARestartBeginsAtTheMarkedEntryAndWalksToTheFirstLine()
    {
        var marked = Entry("marked", "b");
        // The mark wins over position: without it the unmarked entry, which stands first, would
        // lead to line a.
        marked.startPoint = true;
        var d = Graph(Entry("early", "a"), Line("a"), marked, Line("b"));
        var seen = Record(d);
        d.Restart();
        Assert.Equal(["marked", "b"], seen);
        Assert.Equal("b", d.GetCurrentNodeID());
    }

    [Fact]
    public void AGraphWithoutAnEntryShowsItsFirstLine()
    {
        var d = Graph(Node("ActionNode", "x"), Line("a", "b"), Line("b"));
        var seen = Record(d);
        d.Restart();
        // The action stands first in the graph but is passed over, and the line is reported
        // directly.
        Assert.Equal(["a"], seen);
    }

    [Fact]
    public void TheLastLineEndsTheGraphOnceOnTheNextStep()
    {
        var d = Graph(Entry("e", "a"), Line("a", "b"), Line("b"));
        var ends = 0;
        d.onEnd += () => ends++;
        d.Restart();
        // The first step reaches b, the last line, and ends nothing; only the step after it ends
        // the graph, and b stays current.
        d.Next(0);
        Assert.Equal(0, ends);
        d.Next(0);
        Assert.Equal(1, ends);
        Assert.Equal("b", d.GetCurrentNodeID());
    }

    [Fact]
    public void ACommandThatGoesStraightOnAndLeadsNowhereEndsTheGraph()
    {
        var d = Graph(Entry("e", "a"), Line("a", "run"), Action("run", Command("TriggerEvent", wait: false)));
        var ends = 0;
        d.onEnd += () => ends++;
        d.Restart();
        d.Next(0);
        // One step is enough: it passes through the command, finds no way on and ends the graph in
        // the same call.
        Assert.Equal(1, ends);
    }

    [Fact]
    public void ALineWithAnswersFollowsTheChosenAnswerAndIgnoresOneOutOfRange()
    {
        var line = Line("q");
        line.answers.Add(new DialogueNode.Answer { text = "yes" });
        line.answers.Add(new DialogueNode.Answer { text = "no" });
        // The port name carries the answer's position, so "answers 1" is the way taken by Next(1).
        line.Link("answers 0", "yes").Link("answers 1", "no");
        var d = Graph(Entry("e", "q"), line, Line("yes"), Line("no"));
        d.Restart();
        var seen = Record(d);
        // Positions 0 and 1 exist, so 2 is out of range: nothing is reported and the line stays
        // current for a valid choice.
        d.Next(2);
        Assert.Empty(seen);
        Assert.Equal("q", d.GetCurrentNodeID());
        d.Next(1);
        Assert.Equal(["no"], seen);
    }

    [Fact]
    public void AnEntryWithTwoActionsRunsBothInOrderAndTheSecondStaysCurrent()
    {
        // Both actions wait, yet the first does not keep the entry from following its second
        // connection; the last one started is the one that stays current.
        var cmd = Command("WaitingFor", wait: true);
        var d = Graph(Entry("e", "a1", "a2"), Action("a1", cmd), Action("a2", cmd));
        var seen = Record(d);
        d.Restart();
        Assert.Equal(["e", "a1", "a2"], seen);
        Assert.Equal("a2", d.GetCurrentNodeID());
    }

    [Fact]
    public void AnActionWithoutWaitGoesOnByItselfAndOneWithWaitRestsUntilContinued()
    {
        var d = Graph(Entry("e", "go"), Action("go", Command("PlaySound", false), "rest"), Action("rest", Command("WaitingFor", true), "line"), Line("line"));
        d.Restart();
        // The walk went through go by itself within Restart and stopped at the first action that
        // waits.
        Assert.Equal("rest", d.GetCurrentNodeID());
        d.Continue();
        Assert.Equal("line", d.GetCurrentNodeID());
    }

    // The last line hands on to a closing command: one that does not wait (a named event, a sound)
    // leaves no line to tap, so the dialogue ends with it; one that waits ends once it is done.
    [Theory]
    [InlineData("TriggerEvent", false)]
    [InlineData("PlaySound", false)]
    [InlineData("WaitingFor", true)]
    public void AClosingCommandAfterTheLastLineEndsTheGraphOnce(string command, bool waits)
    {
        var d = Graph(Entry("e", "line"), Line("line", "last"), Action("last", Command(command, waits)));
        var ends = 0;
        d.onEnd += () => ends++;
        d.Restart();
        Assert.Equal(0, ends);
        d.Next(0);
        Assert.Equal("last", d.GetCurrentNodeID());
        // A command that does not wait has already ended the graph in this step; a waiting one
        // stays current until the next step ends it.
        Assert.Equal(waits ? 0 : 1, ends);
        if (!waits) return;
        d.Next(0);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void ABranchWhoseTakenWayLeadsNowhereEndsTheGraph()
    {
        // Apples is 1, which is not greater than 5, so the branch takes its fail way. That port
        // has no connection, and the graph ends within Restart.
        using var store = Store(("Apples", 1));
        var branch = Node("BranchNode", "b").Link("pass", "pass");
        branch.operation = "Greater";
        branch.variable1 = Var("Apples");
        branch.variable2 = Int(5);
        var d = Graph(Entry("e", "b"), branch, Line("pass"));
        var ends = 0;
        d.onEnd += () => ends++;
        d.Restart();
        Assert.Equal(1, ends);
    }

    [Fact]
    public void AHandlerThatAdvancesFromInsideTheWalkKeepsTheWalkInOrder()
    {
        // As the panel does with an action node that has no action: it steps on at once.
        var d = Graph(Entry("e", "a"), Action("a", null, "b"), Line("b"));
        d.onCurrentNodeChanged += n => { if (n is ActionNode { action: null }) d.Next(0); };
        // The recorder is attached after the handler and so hears each change second. If the
        // handler's step were walked inside the event, b would be recorded before a.
        var seen = Record(d);
        d.Restart();
        Assert.Equal(["e", "a", "b"], seen);
    }

    [Fact]
    public void ALoopOfActionsThatNeverRestIsStoppedWithALoggedErrorInsteadOfOverflowing()
    {
        var go = Command("PlaySound", false);
        // The two actions lead to each other and neither waits, so nothing in the graph itself
        // would stop the walk.
        var d = Graph(Entry("e", "a"), Action("a", go, "b"), Action("b", go, "a"));
        using var log = new LogCapture();
        d.Restart();
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("without resting", StringComparison.Ordinal));
        // A second restart logs the error again, so the guard starts afresh and the graph can
        // still be walked after being stopped.
        d.Restart();
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m.Contains("without resting", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALineConnectedBackToItselfIsNotShownAgain()
    {
        var d = Graph(Entry("e", "a"), Line("a", "a"));
        d.Restart();
        var seen = Record(d);
        var ends = 0;
        d.onEnd += () => ends++;
        // The connection leads to the node that is already current: the step neither reports a
        // change nor counts as reaching the end.
        d.Next(0);
        Assert.Empty(seen);
        Assert.Equal(0, ends);
    }

    [Fact]
    public void RestartingWithAnUnknownIdStartsFromTheEntry()
    {
        var d = Graph(Entry("e", "a"), Line("a", "b"), Line("b"));
        // A known id is entered directly, without passing the entry; an unknown one falls back to
        // the normal start and so reaches a.
        d.Restart("b");
        Assert.Equal("b", d.GetCurrentNodeID());
        d.Restart("nobody");
        Assert.Equal("a", d.GetCurrentNodeID());
    }

    /// <summary>
    /// Add is no comparison, so the branch fails even though both sides are 3.
    /// </summary>
    [Theory]
    [InlineData("Less", 2, 3, "pass")]
    [InlineData("Greater", 2, 3, "fail")]
    [InlineData("Equal", 3, 3, "pass")]
    [InlineData("GreaterOrEqual", 3, 3, "pass")]
    [InlineData("Add", 3, 3, "fail")]
    public void ABranchOnAnIntegerVariableFollowsItsComparison(string operation, int value, int constant, string expected)
    {
        using var store = Store(("Apples", value));
        var d = BranchGraph(operation, Var("Apples"), Int(constant));
        d.Restart();
        Assert.Equal(expected, d.GetCurrentNodeID());
    }

    /// <summary>
    /// The two sides are not converted to a common type: 3 against 3.0 fails even for Equal.
    /// </summary>
    [Theory]
    [InlineData("Less")]
    [InlineData("Equal")]
    [InlineData("Greater")]
    public void ABranchOnAnIntegerVariableAgainstAFloatConstantFails(string operation)
    {
        using var store = Store(("Apples", 3));
        var d = BranchGraph(operation, Var("Apples"), Float(3f));
        d.Restart();
        Assert.Equal("fail", d.GetCurrentNodeID());
    }

    [Fact]
    public void ABranchOnAVariableTheStoreLacksFails()
    {
        using var store = Store();
        // A missing variable does not count as 0, or this comparison with 0 would pass.
        var d = BranchGraph("Equal", Var("Missing"), Int(0));
        d.Restart();
        Assert.Equal("fail", d.GetCurrentNodeID());
    }

    /// <summary>
    /// Division drops the fraction towards zero, so -7 by 2 gives -3, and division by zero gives 0.
    /// Results out of range wrap around: int.MinValue by -1 stays int.MinValue, where the plain C#
    /// division would throw. Equal is no arithmetic operation and simply stores the operand, so 7
    /// becomes 5.
    /// </summary>
    [Theory]
    [InlineData("Add", 7, 5, 12)]
    [InlineData("Sub", 7, 5, 2)]
    [InlineData("Mul", 7, 5, 35)]
    [InlineData("Div", 7, 2, 3)]
    [InlineData("Div", -7, 2, -3)]
    [InlineData("Div", 7, 0, 0)]
    [InlineData("Div", int.MinValue, -1, int.MinValue)]
    [InlineData("Div", int.MinValue, 1, int.MinValue)]
    [InlineData("Div", int.MaxValue, -1, -int.MaxValue)]
    [InlineData("Div", 7, -1, -7)]
    [InlineData("Mul", int.MinValue, -1, int.MinValue)]
    [InlineData("Sub", int.MinValue, 1, int.MaxValue)]
    [InlineData("Add", int.MaxValue, 1, int.MinValue)]
    [InlineData("Equal", 7, 5, 5)]
    public void AMathsNodeChangesTheVariableAndNeverThrows(string operation, int start, int operand, int expected)
    {
        using var store = Store(("Count", start), ("By", operand));
        var math = Node("MathNode", "m", "line");
        math.operation = operation;
        math.variable1 = Var("Count");
        // The operand is read from the store as well; the countdown test below covers a constant
        // one.
        math.variable2 = Var("By");
        var d = Graph(Entry("e", "m"), math, Line("line"));
        d.Restart();
        Assert.Equal(expected, ((GlobalVariable<int>)GlobalVariables.instance!.GetVariable("Count")!).Value);
        Assert.Equal("line", d.GetCurrentNodeID());
    }

    [Fact]
    public void AMathsLoopCountsDownAndLeavesThroughItsBranch()
    {
        // Fifty rounds of dec and check make about a hundred nodes in a single walk without a
        // rest. The guard against endless loops has to leave room for that. At 0 the comparison
        // with 0 fails and the walk leaves for done.
        using var store = Store(("Left", 50));
        var math = Node("MathNode", "dec", "check");
        math.operation = "Sub";
        math.variable1 = Var("Left");
        math.variable2 = Int(1);
        var check = Node("BranchNode", "check").Link("pass", "dec").Link("fail", "done");
        check.operation = "Greater";
        check.variable1 = Var("Left");
        check.variable2 = Int(0);
        var d = Graph(Entry("e", "dec"), math, check, Line("done"));
        d.Restart();
        Assert.Equal("done", d.GetCurrentNodeID());
    }

    /// <summary>
    /// Names each line after the port leading to it, so the current node's id after Restart tells
    /// which way the branch took.
    /// </summary>
    private static Dialogue BranchGraph(string operation, Lumora.Game.Story.DialogueSystem.GlobalVariable a, Lumora.Game.Story.DialogueSystem.GlobalVariable b)
    {
        var branch = Node("BranchNode", "b").Link("pass", "pass").Link("fail", "fail");
        branch.operation = operation;
        branch.variable1 = a;
        branch.variable2 = b;
        return Graph(Entry("e", "b"), branch, Line("pass"), Line("fail"));
    }

    /// <summary>
    /// Creates each variable by asking for it with its value as the default, then registers the
    /// store. The caller has to keep the result in a using variable for as long as the graph is
    /// walked.
    /// </summary>
    internal static RegisteredStore Store(params (string Name, int Value)[] ints)
    {
        var store = new GlobalVariables();
        foreach (var (name, value) in ints) store.GetVariable(name, value);
        return new RegisteredStore(store);
    }

    /// <summary>
    /// Ties the registration to a using scope: the constructor makes the store the shared one, and
    /// Dispose takes it away so that its variables do not reach the next test.
    /// </summary>
    internal sealed class RegisteredStore : IDisposable
    {
        private readonly GlobalVariables store;

        public RegisteredStore(GlobalVariables store)
        {
            this.store = store;
            store.Register();
        }

        public void Dispose() => store.Unregister();
    }
}
