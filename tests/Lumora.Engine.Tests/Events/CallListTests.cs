/*
 * Tests call lists: the calls written in a content document together with the listeners added in
 * code. Button builds a small prefab around the given JSON, NewHost supplies a scene to
 * instantiate it in, and the probe's list is then invoked. ProbeTarget notes the operations it
 * receives in its calls list, so comparing that list checks both which calls ran and in what
 * order. The last two tests never get to a scene: they check that a faulty call is reported when
 * the document loads.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Engine.Tests.Content;

namespace Lumora.Engine.Tests.Events;

/// <summary>
/// The text given to Button is pasted into the probe's "fields" object, so it must be one or more
/// complete JSON members without a trailing comma. Paths in the calls start at the root, as in
/// "Button/Receiver".
/// </summary>
public class CallListTests
{
    /// <summary>A button template whose probe's call lists are <paramref name="calls"/>, with a receiver beside it.</summary>
    private static ContentFixture Button(string calls) => new ContentFixture().Write("Button.prefab.json", """
        {
          "objects": [ {
            "name": "Button",
            "components": [ { "type": "ProbeBehaviour", "fields": {
        """ + calls + """
            } } ],
            "children": [
              { "name": "Receiver", "components": [ { "type": "ProbeTarget" } ] },
              { "name": "Other", "components": [ { "type": "ProbeTarget" } ] }
            ]
          } ]
        }
        """);

    /// <summary>
    /// Gives the host a new settings object of its own, so that tests do not share settings. The
    /// caller disposes the host.
    /// </summary>
    private static HeadlessHost NewHost() => new(new ApplicationOptions { Settings = new MemoryStoredSettings() });

    /// <summary>
    /// Runs ten authored calls that cover the kinds of argument: none, text, whole and fractional
    /// numbers, a boolean and a reference to another object.
    /// </summary>
    [Fact]
    public void AuthoredCallsRunInOrderWithTheirArgumentsThenTheListenersAddedInCode()
    {
        using var content = Button("""
            "onClick": [
              { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Ping" },
              { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Say", "argument": "hi" },
              { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Count", "argument": 3 },
              { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Scale", "argument": 2 },
              { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Scale", "argument": 0.5 },
              { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Toggle", "argument": true },
              { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Point", "argument": { "ref": "Button/Other" } },
              { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Secret" },
              { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Answer" },
              { "object": "Button/Other", "component": "SceneObject", "operation": "SetActive", "argument": false }
            ]
            """);
        using var host = NewHost();
        var button = host.Scene.Instantiate(content.Database.Load<SceneObject>("Button.prefab"));
        var probe = button.GetComponent<ProbeBehaviour>()!;
        var receiver = button.Find("Receiver")!.GetComponent<ProbeTarget>()!;
        // Added before the invocation, yet expected last: authored calls come first, whenever a
        // listener was added.
        probe.onClick.AddListener(() => receiver.calls.Add("listener"));

        probe.onClick.Invoke();

        // Nine of the ten calls leave an entry here. The tenth names "SceneObject" as its
        // component, which means the object itself, and shows only in the active state of Other.
        Assert.Equal(new[] { "Ping", "Say hi", "Count 3", "Scale 2", "Scale 0.5", "Toggle True", "Point Other", "Secret", "Answer", "listener" }, receiver.calls);
        Assert.False(button.Find("Other")!.ActiveSelf);
        Assert.Equal(10, probe.onClick.AuthoredCalls.Count);
        Assert.Equal("Say", probe.onClick.AuthoredCalls[1].Operation);
        Assert.Equal("hi", probe.onClick.AuthoredCalls[1].Argument);
    }

    [Fact]
    public void AFailingCallIsLoggedAndTheRestStillRun()
    {
        using var content = Button("""
            "onClick": [
              { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Boom" },
              { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Ping" }
            ]
            """);
        using var host = NewHost();
        var button = host.Scene.Instantiate(content.Database.Load<SceneObject>("Button.prefab"));
        var probe = button.GetComponent<ProbeBehaviour>()!;
        var receiver = button.Find("Receiver")!.GetComponent<ProbeTarget>()!;
        // The failing listener stands before the good one, so "after" can only appear if the list
        // goes on past the exception.
        probe.onClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        probe.onClick.AddListener(() => receiver.calls.Add("after"));
        using var log = new LogCapture();

        probe.onClick.Invoke();

        Assert.Equal(new[] { "Ping", "after" }, receiver.calls);
        var errors = log.Messages(LogLevel.Error);
        Assert.Equal(2, errors.Count);
        // The message for an authored call names the object path, the component and the operation,
        // so that the faulty entry can be found in the document.
        Assert.Contains("Button/Receiver (ProbeTarget).Boom failed", errors[0]);
        Assert.Contains("boom", errors[0]);
        Assert.Contains("listener broke", errors[1]);
    }

    [Fact]
    public void ACallWhoseTargetWasDestroyedOrSwitchedOffIsSkipped()
    {
        using var content = Button("""
            "onClick": [
              { "object": "Button/Other", "component": "ProbeTarget", "operation": "Ping" },
              { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Ping" },
              { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Say", "argument": "still here" }
            ]
            """);
        using var host = NewHost();
        var button = host.Scene.Instantiate(content.Database.Load<SceneObject>("Button.prefab"));
        var probe = button.GetComponent<ProbeBehaviour>()!;
        var receiver = button.Find("Receiver")!.GetComponent<ProbeTarget>()!;
        var other = button.Find("Other")!;
        using var log = new LogCapture();

        // Destroys the target of the first call and switches off the second, so only the third is
        // left to run. Neither skip may count as an error.
        host.Scene.DestroyImmediate(other);
        probe.onClick.AuthoredCalls[1].Enabled = false;
        probe.onClick.Invoke();

        Assert.Equal(new[] { "Say still here" }, receiver.calls);
        Assert.Empty(log.Messages(LogLevel.Error));
        probe.onClick.AuthoredCalls[1].Enabled = true;
        probe.onClick.Invoke();
        // The receiver's list is not cleared between the two invocations: the first left one
        // entry, and the second adds Ping and Say. The call on the destroyed object stays skipped.
        Assert.Equal(new[] { "Say still here", "Ping", "Say still here" }, receiver.calls);
    }

    [Fact]
    public void ListenersAreAddedRemovedAndClearedWithoutTouchingTheAuthoredCalls()
    {
        using var content = Button("""
            "onClick": [ { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Ping" } ]
            """);
        using var host = NewHost();
        var button = host.Scene.Instantiate(content.Database.Load<SceneObject>("Button.prefab"));
        var onClick = button.GetComponent<ProbeBehaviour>()!.onClick;
        var receiver = button.Find("Receiver")!.GetComponent<ProbeTarget>()!;
        var heard = new List<string>();
        void A() => heard.Add("a");
        void B() => heard.Add("b");
        Action late = () => heard.Add("late");
        onClick.AddListener(A);
        onClick.AddListener(B);
        // The same listener is added twice on purpose: both entries must run, and a single
        // RemoveListener(A) further down must take both away.
        onClick.AddListener(A);
        // Changes the list while it is being invoked. The run in progress must not reach late,
        // which was just added, and the removal of B shows from the next run on.
        onClick.AddListener(() =>
        {
            heard.Add("adder");
            onClick.AddListener(late);
            onClick.RemoveListener(B);
        });

        onClick.Invoke();
        Assert.Equal(new[] { "a", "b", "a", "adder" }, heard);

        heard.Clear();
        // A is turned into a new delegate here, so the match must go by delegate equality and not
        // by reference.
        onClick.RemoveListener(A);
        onClick.RemoveListener(late);
        onClick.Invoke();
        // B was removed during the first run, A and late just now, so only the lambda is left.
        Assert.Equal(new[] { "adder" }, heard);

        onClick.RemoveAllListeners();
        onClick.Invoke();
        Assert.Equal(0, onClick.ListenerCount);
        // One Ping for each of the three invocations, the last of them after the listeners were
        // cleared: RemoveAllListeners leaves authored calls alone.
        Assert.Equal(new[] { "Ping", "Ping", "Ping" }, receiver.calls);
    }

    /// <summary>
    /// An operation without an authored argument receives the value passed to Invoke, an authored
    /// argument takes precedence over it, and an operation without parameters ignores it.
    /// </summary>
    [Fact]
    public void ACallListWithAValuePassesItToCallsAndListenersThatTakeIt()
    {
        using var content = Button("""
            "onInit": [
              { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Level" },
              { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Count", "argument": 9 },
              { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Ping" }
            ],
            "onLevel": [ { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Level" } ]
            """);
        using var host = NewHost();
        var button = host.Scene.Instantiate(content.Database.Load<SceneObject>("Button.prefab"));
        var probe = button.GetComponent<ProbeBehaviour>()!;
        var receiver = button.Find("Receiver")!.GetComponent<ProbeTarget>()!;
        probe.onInit.AddListener(n => receiver.calls.Add("listener " + n));

        probe.onInit.Invoke(4);
        probe.onLevel.Invoke(5);

        // Invoke(4) gives Level 4, but Count keeps its authored 9. Level 5 comes from the separate
        // onLevel list.
        Assert.Equal(new[] { "Level 4", "Count 9", "Ping", "listener 4", "Level 5" }, receiver.calls);
    }

    /// <summary>
    /// Copies an instance rather than the template, after changing it, to tell apart what a copy
    /// takes over (the switched-off state of a call) and what it does not (listeners added in
    /// code).
    /// </summary>
    [Fact]
    public void CopiesCallTheirOwnObjectsAndDoNotShareListeners()
    {
        using var content = Button("""
            "onClick": [ { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Point", "argument": { "ref": "Button/Other" } } ]
            """);
        using var host = NewHost();
        var template = content.Database.Load<SceneObject>("Button.prefab");
        var first = host.Scene.Instantiate(template);
        var heard = 0;
        first.GetComponent<ProbeBehaviour>()!.onClick.AddListener(() => heard++);
        first.GetComponent<ProbeBehaviour>()!.onClick.AuthoredCalls[0].Enabled = false;
        var second = host.Scene.Instantiate(first);
        // Makes a wrong reference visible: if the copy's argument still pointed into the first
        // instance, the entry below would read "Point Renamed".
        first.Find("Other")!.Name = "Renamed";

        second.GetComponent<ProbeBehaviour>()!.onClick.Invoke();
        Assert.Equal(0, heard);
        // Nothing ran, because the copy took over Enabled = false from the first instance.
        Assert.Empty(second.Find("Receiver")!.GetComponent<ProbeTarget>()!.calls);

        second.GetComponent<ProbeBehaviour>()!.onClick.AuthoredCalls[0].Enabled = true;
        second.GetComponent<ProbeBehaviour>()!.onClick.Invoke();
        Assert.Equal(new[] { "Point Other" }, second.Find("Receiver")!.GetComponent<ProbeTarget>()!.calls);
        Assert.Empty(first.Find("Receiver")!.GetComponent<ProbeTarget>()!.calls);
        Assert.Empty(template.Find("Receiver")!.GetComponent<ProbeTarget>()!.calls);
        // The target must have been redirected to the copy's own Receiver as well, not only the
        // argument.
        Assert.Same(second.Find("Receiver")!.GetComponent<ProbeTarget>(), second.GetComponent<ProbeBehaviour>()!.onClick.AuthoredCalls[0].Target);
    }

    /// <summary>
    /// Gives one faulty call per case, with the place and the text of the expected error. A wrong
    /// value is reported at its own key, as in "[0].argument.ref", while a missing key or an entry
    /// that is not an object is reported at the call itself, "[0]". Count without an argument is
    /// reported at the operation, since there is no argument to point to.
    /// </summary>
    [Theory]
    [InlineData("{ \"object\": \"Button/Nobody\", \"component\": \"ProbeTarget\", \"operation\": \"Ping\" }", "[0].object", "'Button' has no child 'Nobody'")]
    [InlineData("{ \"object\": \"Button\", \"component\": \"ProbeTarget\", \"operation\": \"Ping\" }", "[0].component", "object 'Button' has no ProbeTarget")]
    [InlineData("{ \"object\": \"Button/Receiver\", \"component\": \"Nope\", \"operation\": \"Ping\" }", "[0].component", "unknown component type 'Nope'")]
    [InlineData("{ \"object\": \"Button/Receiver\", \"component\": \"ProbeTarget\", \"operation\": \"Pong\" }", "[0].operation", "ProbeTarget has no operation 'Pong'")]
    [InlineData("{ \"object\": \"Button/Receiver\", \"component\": \"ProbeTarget\", \"operation\": \"Count\" }", "[0].operation", "ProbeTarget.Count takes one int; without an \"argument\"")]
    [InlineData("{ \"object\": \"Button/Receiver\", \"component\": \"ProbeTarget\", \"operation\": \"Count\", \"argument\": \"three\" }", "[0].argument", "ProbeTarget.Count takes one int, which the string \"three\" does not fit")]
    [InlineData("{ \"object\": \"Button/Receiver\", \"component\": \"ProbeTarget\", \"operation\": \"Count\", \"argument\": 1.5 }", "[0].argument", "does not fit")]
    [InlineData("{ \"object\": \"Button/Receiver\", \"component\": \"ProbeTarget\", \"operation\": \"Ping\", \"argument\": 1 }", "[0].argument", "ProbeTarget.Ping takes no argument")]
    [InlineData("{ \"object\": \"Button/Receiver\", \"component\": \"ProbeTarget\", \"operation\": \"Point\", \"argument\": { \"ref\": \"Nowhere\" } }", "[0].argument.ref", "no object 'Nowhere'")]
    [InlineData("{ \"object\": \"Button/Receiver\", \"component\": \"ProbeTarget\" }", "[0]", "a call needs \"operation\"")]
    [InlineData("{ \"object\": \"Button/Receiver\", \"component\": \"ProbeTarget\", \"operation\": \"Ping\", \"args\": 1 }", "[0].args", "unknown key 'args' in a call")]
    [InlineData("\"Ping\"", "[0]", "expected a call")]
    public void AuthoredCallsAreCheckedWhenTheDocumentLoads(string call, string jsonPath, string message)
    {
        using var content = Button("\"onClick\": [ " + call + " ]");

        // Exactly one error is expected, so a fault in one key must not bring follow-up errors
        // about the others.
        var error = Assert.Single(content.Fails("Button.prefab").Errors);

        // The first part is fixed by Button, which puts the probe first on the first object. With
        // the suffix "[0].object" the whole path is
        // $.objects[0].components[0].fields.onClick[0].object.
        Assert.Equal("$.objects[0].components[0].fields.onClick" + jsonPath, error.JsonPath);
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// Level without an argument is valid in onInit and onLevel, which pass a value on. The plain
    /// onClick has none to pass, so the same call must already fail at load.
    /// </summary>
    [Fact]
    public void AParameterlessOperationCannotTakeTheValueOfAPlainCallList()
    {
        using var content = Button("""
            "onClick": [ { "object": "Button/Receiver", "component": "ProbeTarget", "operation": "Level" } ]
            """);

        Assert.Contains("without an \"argument\" the call needs one that takes no argument", Assert.Single(content.Fails("Button.prefab").Errors).Message);
    }
}
