/*
 * Checks that a Signaler without a bus logs one warning for two sends, and that Init gives it the
 * bus its next signal goes to.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Tests.Core.Bus;

public class SignalerTests
{
    [Fact]
    public void SendsOnItsBusOnceGivenOneAndOnlyWarnsBefore()
    {
        var signaler = new SceneObject("PlayButton").AddComponent<Signaler>();
        var bus = new DataBus();
        var heard = new List<string>();
        bus.OnSignal("ShowPause", (name, _) => heard.Add(name));

        using (var log = new LogCapture())
        {
            signaler.Send("ShowPause");
            signaler.Send("ShowPause");
            Assert.Single(log.Messages(LogLevel.Warning));
        }

        signaler.Init(bus);
        signaler.Send("ShowPause");
        // One entry shows that the two sends made before Init were not kept and delivered later.
        Assert.Equal(new[] { "ShowPause" }, heard);
    }
}
