/*
 * Checks the registry of virtual buttons and axes that input sources write and game code reads by
 * name. Button values set in a frame are taken over in its late phase, so tests step the host
 * before reading them, while axis values can be read straight after they are set. Setters and
 * getters leave unknown names unregistered; the Axis and Button handles add theirs.
 * InputManager.Instance finds the current registry or creates one, so each test runs in a host of
 * its own.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Tests.Presentation.Input;

public class InputManagerTests
{
    /// <summary>
    /// Adds a registry with the given names, where null means none. The names go in before the
    /// first frame, so they are present when the component starts.
    /// </summary>
    private static InputManager Registry(HeadlessHost host, string[]? buttons = null, string[]? axes = null)
    {
        var registry = host.Scene.CreateObject("Input").AddComponent<InputManager>();
        registry.buttons.AddRange(buttons ?? Array.Empty<string>());
        registry.axes.AddRange(axes ?? Array.Empty<string>());
        host.Step();
        return registry;
    }

    [Fact]
    public void AValueSetInAFrameIsHeldFromItsLatePhaseAndItsEdgeIsReadableInTheNextFrame()
    {
        using var host = new HeadlessHost();
        var registry = Registry(host, new[] { "BtnPause" });

        registry.SetButton("BtnPause", true);
        // Still false, because the new value waits for the late phase of the frame.
        Assert.False(registry.GetButton("BtnPause"));
        host.Step();
        Assert.True(registry.GetButton("BtnPause"));
        Assert.True(registry.GetButtonDown("BtnPause"));
        host.Step();
        Assert.True(registry.GetButton("BtnPause"));
        // The edge lasts one frame while the held state goes on.
        Assert.False(registry.GetButtonDown("BtnPause"));

        registry.SetButton("BtnPause", false);
        host.Step();
        Assert.False(registry.GetButton("BtnPause"));
        Assert.True(registry.GetButtonUp("BtnPause"));
        host.Step();
        Assert.False(registry.GetButtonUp("BtnPause"));
    }

    /// <summary>
    /// The release comes before the press has been taken over, so it has no effect and the button
    /// stays held. A source that presses and releases within one frame must therefore send another
    /// release later.
    /// </summary>
    [Fact]
    public void APressAndAReleaseInOneFrameLeaveTheButtonHeldUntilALaterRelease()
    {
        using var host = new HeadlessHost();
        var registry = Registry(host, new[] { "Jump" });

        registry.SetButton("Jump", true);
        registry.SetButton("Jump", false);
        host.Step();
        Assert.True(registry.GetButtonDown("Jump"));
        host.Step(5);
        Assert.True(registry.GetButton("Jump"));

        registry.SetButton("Jump", false);
        host.Step();
        Assert.False(registry.GetButton("Jump"));
        Assert.True(registry.GetButtonUp("Jump"));
    }

    [Fact]
    public void UnknownNamesAnswerFalseOrZeroAndAreNotRegistered()
    {
        using var host = new HeadlessHost();
        var registry = Registry(host);

        Assert.False(registry.GetButtonDown("BtnPause"));
        Assert.False(registry.GetButton("BtnPause"));
        // The setters ignore names they don't know instead of adding them, which the empty lists
        // below confirm.
        registry.SetButton("BtnPause", true);
        registry.SetAxis("Horizontal", 1);
        host.Step();

        Assert.Empty(registry.buttons);
        Assert.Empty(registry.axes);
        Assert.False(registry.GetButton("BtnPause"));
        Assert.Equal(0f, registry.GetAxis("Horizontal"));
        // An unknown axis has the id -1, and reading an axis by that id gives 0.
        Assert.Equal(-1, registry.GetAxisId("Horizontal"));
    }

    [Fact]
    public void InstanceWithoutARegistryCreatesAnEmptyOne()
    {
        // The host isn't referred to again, but it provides the scene in which the registry is
        // created.
        using var host = new HeadlessHost();
        var registry = InputManager.Instance();

        Assert.Equal("InputManager", registry.SceneObject.Name);
        // The second call returns the registry made by the first, so callers share one state.
        Assert.Same(registry, InputManager.Instance());
        Assert.Empty(registry.buttons);
        Assert.False(registry.GetButton("BtnPause"));
    }

    [Fact]
    public void ASecondRegistryRemovesItselfAndKeepsItsObject()
    {
        using var host = new HeadlessHost();
        var first = Registry(host);
        var secondObject = host.Scene.CreateObject("More");
        var second = secondObject.AddComponent<InputManager>();
        host.Step();

        // Only the surplus component goes. Its object stays, since it may carry other components.
        Assert.True(second.IsDestroyed);
        Assert.False(secondObject.IsDestroyed);
        Assert.Same(first, InputManager.Instance());
    }

    /// <summary>
    /// Disabling an axis blocks writes but not reads: the 1 is ignored and 0.5 remains until the
    /// axis is enabled again.
    /// </summary>
    [Fact]
    public void ADisabledAxisKeepsItsValueAndStillAnswers()
    {
        using var host = new HeadlessHost();
        var registry = Registry(host, axes: new[] { "Horizontal" });
        registry.SetAxis("Horizontal", 0.5f);
        registry.SetAxisState("Horizontal", false);
        registry.SetAxis("Horizontal", 1);
        Assert.Equal(0.5f, registry.GetAxis("Horizontal"));

        registry.SetAxisState("Horizontal", true);
        registry.SetAxis("Horizontal", 1);
        Assert.Equal(1f, registry.GetAxis("Horizontal"));
    }

    [Fact]
    public void TheDisabledSwitchIgnoresEverySetter()
    {
        using var host = new HeadlessHost();
        var registry = Registry(host, new[] { "Fire" }, new[] { "Horizontal" });
        // Unlike the state of a single axis, this switch stops writes to axes and buttons alike.
        registry.disabled = true;
        registry.SetAxis("Horizontal", 1);
        registry.SetButton("Fire", true);
        host.Step();
        Assert.Equal(0f, registry.GetAxis("Horizontal"));
        Assert.False(registry.GetButton("Fire"));
    }

    /// <summary>
    /// Ids are positions in the axes list. With two axes, 0 and 1 are valid, and -1 and 2 give 0
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(0, 0.25f)]
    [InlineData(1, -1f)]
    [InlineData(2, 0f)]
    public void AxesAreReadByIdWithinTheirRange(int id, float expected)
    {
        using var host = new HeadlessHost();
        var registry = Registry(host, axes: new[] { "Horizontal", "Vertical" });
        registry.SetAxis("Horizontal", 0.25f);
        registry.SetAxis("Vertical", -1f);
        Assert.Equal(expected, registry.GetAxis(id));
    }

    [Fact]
    public void HandlesRegisterTheirNamesAndForwardToTheRegistry()
    {
        using var host = new HeadlessHost();
        // No registry has been set up: creating the handle is enough to have one made and the name
        // added to it.
        var axis = new InputManager.Axis("Zoom");
        var button = new InputManager.Button("Fire");
        axis.Set(0.5f);
        // Set replaces the value and Update adds to it: 0.5 + 0.25 = 0.75.
        axis.Update(0.25f);
        button.Set(true);
        // The axis would be readable already, but the button needs the late phase.
        host.Step();

        Assert.Equal(0.75f, axis.Get());
        Assert.True(button.Get());
        Assert.True(button.GetDown());
        Assert.Contains("Zoom", InputManager.Instance().axes);
    }

    [Fact]
    public void KeyCodeQueriesReadTheButtonNamedAfterTheKey()
    {
        using var host = new HeadlessHost();
        // The name is "Key" followed by the key code's own name, and it has to be registered like
        // any other button.
        var registry = Registry(host, new[] { "KeyEscape" });
        registry.SetButton("KeyEscape", true);
        host.Step();
        Assert.True(registry.GetButton(KeyCode.Escape));
        Assert.True(registry.GetButtonDown(KeyCode.Escape));
        Assert.False(registry.GetButtonUp(KeyCode.Escape));
    }
}
