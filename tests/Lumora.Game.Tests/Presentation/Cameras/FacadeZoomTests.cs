/*
 * Runs the shipped main scene without a window and turns the wheel to see the facade, its sounds
 * and the music react to the camera's zoom. The constructor prepares stored settings, loads the
 * scene and waits until its modules are ready; the test then zooms out and back in. HideForeground
 * and Music are looked up in the running scene, and sounds are counted from the captured log.
 */
using System.Globalization;
using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Cameras;
using Lumora.Game.Presentation.Effects;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Testing.Story;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Presentation.Cameras;

/// <summary>
/// The house view of the shipped scene in a 1280 by 720 window, between levels with no lesson on:
/// the main menu leaves the camera free, so the mouse wheel zooms out across the facade's threshold,
/// the facade comes back with its outdoor switch sound and the music goes outside; the wheel back in
/// hides it again.
/// </summary>
public sealed class FacadeZoomTests : IDisposable
{
    private static readonly Vector2 OverTheHouse = new(640, 360);
    /// <summary>
    /// Capture starts before the host is built, so Started counts over the whole life of the scene,
    /// not just since the last wheel turn.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly HeadlessHost host;

    public FacadeZoomTests()
    {
        // The game keeps process-wide state such as CameraController.instance, so it is reset
        // before loading and again in Dispose, keeping tests apart.
        AssemblerFixture.ResetProcessState();
        var stored = WatchedStory.Seen(new MemoryStoredSettings());
        stored.SetInt("CurrentLevel_1", 7);
        for (var i = 0; i < 10; i++) stored.SetInt("GiftClaimed" + i.ToString(CultureInfo.InvariantCulture) + "_1", 1);
        host = new HeadlessHost(new ApplicationOptions { Settings = stored, ScreenWidth = 1280, ScreenHeight = 720 });
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        var ready = false;
        // The handler has to be in place before any frame is stepped, or the signal could pass
        // unheard and the wait would run out after 900 frames.
        host.Scene.FindFirst<Assembler>()!.dataBus.OnSignal(GameActions.AllModulesInitialized, (_, _) => ready = true);
        Assert.True(host.StepUntil(() => ready, 900), "the scene did not come up");
        host.Step(60);
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    private HideForeground Facade => host.Scene.FindFirst<HideForeground>()!;

    private Music Music => host.Scene.FindFirst<Music>()!;

    /// <summary>
    /// The closing quote is part of the prefix, so a sound whose name merely begins with this one
    /// is not counted.
    /// </summary>
    private int Started(string sound) => log.Messages(LogLevel.Log).Count(m => m.StartsWith("[SFX] Started '" + sound + "'", StringComparison.Ordinal));

    private void Wheel(float notches, int times)
    {
        var mouse = new InputInjector(host);
        mouse.MoveTo(OverTheHouse);
        for (var i = 0; i < times; i++)
        {
            mouse.Scroll(notches);
            host.Step();
        }
        // The zoom eases towards its goal, so a further 60 frames pass before the caller reads
        // sizes.
        host.Step(60);
    }

    [Fact]
    public void TheWheelZoomsOutAcrossTheFacadeAndBackIn()
    {
        // These checks rule out a blocked camera or something under the pointer, either of which
        // would swallow the wheel and look like a facade failure.
        Assert.True(CameraController.instance!.enableDrag, "the house view holds the camera: " + string.Join(", ", CameraController.instance.Blockers));
        Assert.Equal("nothing", ScreenTaps.Under(host.Scene, OverTheHouse));
        Assert.True(Facade.fadeOut, "the house view does not start inside the house");
        Assert.True(Facade.size < Facade.threshold);

        Wheel(-1, 12);

        Assert.True(Facade.size > Facade.threshold + 0.1f, "the widest view " + Facade.size + " stays inside the facade's threshold " + Facade.threshold);
        Assert.False(Facade.fadeOut, "the facade did not come back");
        // Twelve notches cross the threshold once, so the switch sound must start exactly once.
        Assert.Equal(1, Started("house_outdoor_switch_sound"));
        Assert.True(Music.ViewSize > Music.threshold, "the music still hears the inside");

        Wheel(1, 12);

        Assert.True(Facade.fadeOut, "the facade did not hide again");
        Assert.Equal(1, Started("house_indoor_switch_sound"));
    }
}
