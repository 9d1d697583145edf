/*
 * Exercises InputSystem and UserInputModule inside a HeadlessHost. Input enters by three routes:
 * InputInjector for the pointer, SimulateClick directly, and host.Input for keys and mouse
 * buttons; the results are read back from OnClick, Position and the getters. The module tests
 * connect a DataBus and then ask it for IInput. Each test builds and disposes its own host, and
 * opens LogCapture before the action whose messages it checks.
 */
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Game.Core.Bus;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Tests.Presentation.Input;

public class InputSystemTests
{
    [Fact]
    public void APointerHeldForManyFramesRaisesOneClickAtItsPressPosition()
    {
        using var host = new HeadlessHost();
        var input = host.Scene.CreateObject("Input").AddComponent<InputSystem>();
        var clicks = new List<Vector3>();
        input.OnClick += clicks.Add;
        var injector = new InputInjector(host);

        // The click keeps the place of the press, (120, 40), although the pointer is released at
        // (300, 300). No step follows the release, so Position must already show the new place
        // without another frame.
        injector.Press(new Vector2(120, 40));
        host.Step(10);
        injector.MoveTo(new Vector2(300, 300));
        injector.Release();

        Assert.Equal(new[] { new Vector3(120, 40, 0) }, clicks);
        Assert.Equal(new Vector3(300, 300, 0), input.Position);
    }

    [Fact]
    public void AFailingListenerDoesNotCostTheOthersTheirClick()
    {
        using var host = new HeadlessHost();
        var input = host.Scene.CreateObject("Input").AddComponent<InputSystem>();
        var heard = 0;
        // The throwing listener is subscribed first, so a plain multicast invoke would stop there
        // and leave heard at 0.
        input.OnClick += _ => throw new InvalidOperationException("broken");
        input.OnClick += _ => heard++;
        using var log = new LogCapture();

        input.SimulateClick(new Vector3(5, 5, 0));

        Assert.Equal(1, heard);
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ThePlatformsNamesAreReadOnly()
    {
        using var host = new HeadlessHost();
        var input = host.Scene.CreateObject("Input").AddComponent<InputSystem>();
        Assert.Throws<NotImplementedException>(() => input.SetAxis("Horizontal", 1));
        Assert.Throws<NotImplementedException>(() => input.SetButton("Fire1", true));

        // Values come from the host's devices: key D reads as Horizontal 1 and mouse button 1 as
        // Fire2, with no step needed in between. An unknown axis reads 0 instead of throwing.
        host.Input.SetKey(KeyCode.D, true);
        host.Input.SetMouseButton(1, true);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        Assert.True(input.GetButton("Fire2"));
        Assert.True(input.GetButtonDown("Fire2"));
        Assert.Equal(0f, input.GetAxis("NoSuchAxis"));
    }

    [Fact]
    public void TheInputModulePublishesTheInputObjectOnTheBusAndIsReady()
    {
        using var host = new HeadlessHost();
        var inputObject = host.Scene.CreateObject("Input");
        var input = inputObject.AddComponent<InputSystem>();
        var module = host.Scene.CreateObject("UserInputModule").AddComponent<UserInputModule>();
        module.input = inputObject;
        var bus = new DataBus();

        module.Connect(bus);
        module.Initialize();
        IInput? found = null;
        bus.Get<IInput>("UserInputModule", i => found = i);

        Assert.Same(input, found);
        Assert.True(module.Ready);
        module.Reset();
        Assert.True(module.Ready);
    }

    [Fact]
    public void AnInputModuleWithoutAnInputObjectLogsItAndStandsInWithItsOwn()
    {
        using var host = new HeadlessHost();
        var module = host.Scene.CreateObject("UserInputModule").AddComponent<UserInputModule>();
        var bus = new DataBus();
        using var log = new LogCapture();

        module.Connect(bus);
        IInput? found = null;
        bus.Get<IInput>("UserInputModule", i => found = i);

        // Initialize is not called here: Connect alone must leave the bus able to answer, with an
        // InputSystem found on the module's own object.
        Assert.Same(module.GetComponent<InputSystem>(), found);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[Input] UserInputModule", StringComparison.Ordinal));
    }
}
