/*
 * Plays the sample dialogue in the real panel on a headless host and checks typing, taps, the
 * closing fade and the events handed on. StartDialogue walks the graph to its first line; after
 * that, stepped frames drive the typing and Next stands for a tap, which completes a line still
 * being typed and otherwise advances. The panel's start, action and end callbacks are gathered in
 * one ordered list. The panel, the restart flag and the global variables are reached through
 * statics, so each test needs the clean-up in Dispose.
 */
using Lumora.Engine.Animation;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Core.Startup;
using Lumora.Game.Presentation.Widgets;
using Lumora.Game.Story.Dialogues;
using Lumora.Game.Story.Variables;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Story.Dialogues;

/// <summary>The shipped dialogue panel, headless, playing the shipped sample dialogue.</summary>
public sealed class DialoguePanelTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = new MemoryStoredSettings() });
    private readonly DialogueController panel;
    private readonly Dialogue sample;
    /// <summary>
    /// Callbacks in the order they came, such as "start", "action PlaySound coin" and "end".
    /// </summary>
    private readonly List<string> events = new();

    public DialoguePanelTests()
    {
        AssemblerFixture.ResetProcessState();
        var content = ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Samples/Dialogue");
        host.Step();
        panel = DialogueController.instance!;
        sample = content.Database.Load<Dialogue>("Story/Dialogues/Sample.asset");
        panel.onStart += () => events.Add("start");
        panel.onEnd += () => events.Add("end");
        panel.onGameAction += a => events.Add("action " + a.actionName + " " + a.GetParameterValue("SFX", ""));
    }

    public void Dispose()
    {
        // One test sets this flag, and left on it would make a later dialogue end without its
        // fade.
        GameState.restart = false;
        // The sample counts its plays in SampleVisits; a store left registered would make the next
        // test open on "again" instead of "hello".
        GlobalVariables.instance?.Unregister();
        host.Dispose();
        log.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    /// <summary>
    /// Gives the raw text with its colour tag, or an empty string when the panel has no such
    /// handler or text.
    /// </summary>
    private string Shown => panel.textHandler is UITextHandler { Text: { } text } ? text.Value : "";
    private string Current => sample.GetCurrentNodeID();
    private bool PanelShown => panel.panel!.ActiveInHierarchy;

    [Fact]
    public void TheFirstLineShowsThePanelAndStartsTypingAfterASecond()
    {
        panel.StartDialogue(sample);
        Assert.Equal(["start"], events);
        Assert.Equal("hello", Current);
        Assert.True(PanelShown);
        Assert.True(panel.anim!.GetBool("Show"));
        // Frames 27 and 33 lie on either side of the first line's wait of a second: nothing is
        // visible at the first, at least two letters at the second.
        host.Step(27);
        Assert.DoesNotContain("What", VisiblePart(Shown), StringComparison.Ordinal);
        host.Step(6);
        Assert.StartsWith("Wh", VisiblePart(Shown), StringComparison.Ordinal);
        Assert.Equal("Mom", panel.characterName!.Value);
        Assert.True(panel.character!.active);
        Assert.False(panel.interlocutor!.active);
    }

    [Fact]
    public void ATapWhileTypingCompletesTheLineAndASecondTapAdvances()
    {
        panel.StartDialogue(sample);
        // Far enough for typing to have begun, yet too early for this long line to be complete.
        host.Step(32);
        Assert.True(panel.IsTyping);
        // This tap only fills in the rest of the text; the graph stays on hello until the next
        // tap.
        panel.Next();
        host.Step();
        Assert.Equal("What a lovely morning! Shall we water the roses?", Shown);
        Assert.Equal("hello", Current);
        Assert.True(panel.arrow!.ActiveInHierarchy, "more lines follow");
        panel.Next();
        Assert.Equal("reply", Current);
        host.Step();
        Assert.True(panel.IsTyping, "a second line types from the next frame, without the first line's wait");
        Assert.True(panel.interlocutor!.active);
    }

    [Fact]
    public void ALineBeforeAnActionEndsWithoutTheArrowAndTheActionIsHandedOn()
    {
        panel.StartDialogue(sample);
        TapThrough("hello");
        panel.Next();
        // No tap completes the line here: sixty frames let it type out on its own, so the missing
        // arrow is due to the action that follows and not to unfinished typing.
        host.Step(60);
        Assert.Equal("reply", Current);
        Assert.False(panel.IsTyping);
        Assert.False(panel.arrow!.ActiveInHierarchy);
        panel.Next();
        // One tap leaves reply, hands PlaySound to the listeners and comes to rest on memory,
        // because the action does not wait.
        Assert.Contains("action PlaySound coin", events);
        Assert.Equal("memory", Current);
    }

    [Fact]
    public void TheLastLineWithAFlashbackEndsOnceAfterTheFlashbackFadesAndTheSecondPlayGreetsAgain()
    {
        // Sprites resolve only where something draws them; here the line gets one made in code.
        var memory = sample.Nodes.OfType<DialogueNode>().Single(n => n.guid == "memory");
        // An image that did resolve is kept; the made one only fills a gap.
        memory.image3 ??= new Lumora.Engine.Rendering.Sprite("Flashback", new Lumora.Engine.Rendering.Texture("Flashback", 2, 2));
        panel.StartDialogue(sample);
        foreach (var line in new[] { "hello", "reply", "memory" }) TapThrough(line);
        Assert.True(panel.flashback!.Color.A > 0.9f, "the flashback shows behind the last line");
        // The line is already complete, so this tap ends the graph and starts the fade. The second
        // tap falls into the fade and must not cause another end.
        panel.Next();
        host.Step();
        panel.Next();
        // Forty frames after the closing tap the end is still held back, though Show is already
        // false; ten frames later it has come once.
        host.Step(39);
        Assert.DoesNotContain("end", events);
        Assert.False(panel.anim!.GetBool("Show"));
        host.Step(10);
        Assert.Equal("end", events[^1]);
        Assert.Single(events, e => e == "end");
        Assert.False(PanelShown);

        panel.StartDialogue(sample);
        Assert.Equal("again", Current);
        // The count started from 0 and rose once per play; the second play's value is what leads
        // the entry to "again".
        Assert.Equal(2, GlobalVariables.instance!.GetVariable("SampleVisits", 0).Value);
    }

    [Fact]
    public void WhenRestartingTheEndComesAtOnce()
    {
        panel.StartDialogue(sample);
        foreach (var line in new[] { "hello", "reply", "memory" }) TapThrough(line);
        // The flag is set only after the lines have played, so it affects just the closing: the
        // end then needs one frame where the fade takes more than forty.
        GameState.restart = true;
        panel.Next();
        host.Step();
        Assert.Equal("end", events[^1]);
        Assert.False(PanelShown);
    }

    [Fact]
    public void ATapOnAnActionWaitingForItsCommandDoesNothing()
    {
        panel.StartDialogue(sample);
        TapThrough("hello");
        TapThrough("reply");
        // Nobody carries the chime out here, but the walk does not wait for it: it is on the memory line.
        Assert.Equal("memory", Current);
        var waiting = new ActionNode { action = new Lumora.Game.Story.DialogueSystem.GameAction { actionName = "WaitingFor", wait = true } };
        sample.AddNode(waiting);
        // The node is made current directly, without a walk. Dialogue.Next would step on from a
        // waiting action, so it is the panel's Next that has to hold the tap back.
        sample.CurrentNode = waiting;
        panel.Next();
        Assert.Same(waiting, sample.currentNode);
    }

    [Fact]
    public void AGoToIntoAnotherGraphMovesThePanelsSubscriptions()
    {
        var other = GraphBuilder.Graph(GraphBuilder.Entry("there", "far"), GraphBuilder.Line("far"));
        var jump = GraphBuilder.Node("GoToNode", "jump");
        jump.entryGraph = other;
        jump.entry = "there";
        var first = GraphBuilder.Graph(GraphBuilder.Entry("e", "jump"), jump);
        var changes = 0;
        panel.onNodeChanged += _ => changes++;
        panel.StartDialogue(first);
        Assert.Same(other, panel.dialogue);
        Assert.Equal("far", other.GetCurrentNodeID());
        // Restarting the first graph alone makes it report its own nodes again; a panel still
        // subscribed to it would count them.
        changes = 0;
        first.Restart();
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// Plays one line from its start and leaves it. The 35 frames pass the opening wait; a tap to
    /// complete is given only while typing, since on a finished line it would already advance and
    /// the next tap would skip a line. It stops on a completed memory, so that the caller decides
    /// how the dialogue ends.
    /// </summary>
    private void TapThrough(string line)
    {
        Assert.Equal(line, Current);
        host.Step(35);
        if (panel.IsTyping)
        {
            panel.Next();
            host.Step();
        }
        if (line == "memory") return;
        panel.Next();
        host.Step();
    }

    /// <summary>
    /// Returns the letters already typed, which stand before the transparent tag:
    /// "Wh&lt;color=#ff000000&gt;at" gives "Wh", a leading tag gives an empty string, and text
    /// without a tag is returned whole.
    /// </summary>
    private static string VisiblePart(string shown)
    {
        var hidden = shown.IndexOf("<color=#ff000000>", StringComparison.Ordinal);
        return hidden < 0 ? shown : shown[..hidden];
    }
}
