/*
 * Wires the lives counter and the booster row by hand in a sample scene, since the test itself
 * creates the data bus, passes it to each widget and sends the signal that the modules are ready.
 * One test checks the timer text, the booster choice and the tile colours; the other takes the
 * path from the life offer through the sponsored card and back. Both save frames while the window
 * is open and sample them after it closes. The level controller is shared by the process, so it is
 * reset when a test ends.
 */
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.Timing;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Levels;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Services;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The economy's widgets in the real window, wired as a menu wires them: the lives counter counting
/// down to the next life, the balances, and the booster row on level 10 of house 1 (speed and double
/// happiness still locked, the time booster chosen); then the life offer and the sponsored card over it.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class EconomyWindowTests : IDisposable
{
    private const float FrameTime = 1f / 30f;
    private const string ScenePath = "Samples/Economy";

    // Canvas units from the screen's centre: the booster row sits 40 below it, each tile 40 above its slot's centre.
    private static readonly Vector2 SpeedTile = new(-250, 0);
    private static readonly Vector2 TimeTile = new(250, 0);

    private readonly FrameFolder folder = new();

    public void Dispose()
    {
        // Puts the shared controller back so that the level set up here does not reach the next
        // test.
        LevelController.Instance.Reset();
        LevelController.Instance.AllowSubscription();
        folder.Dispose();
    }

    [SkippableFact]
    public void TheCountersAndTheBoosterRowShowWhatThePlayerHas()
    {
        TestDisplay.Require();
        var shot = folder["economy.png"];
        string timer;
        using (var wired = Open())
        {
            var (window, bus, step) = wired;
            var lives = window.App.Scene.FindFirst<Lifes>()!;
            // The counter is given the bus before the signal goes out on it; a listener that
            // joined later would miss it.
            lives.Init(bus);
            bus.Signal(GameActions.AllModulesInitialized, new DataBox());

            // Two charges of the time booster, stored before the row is initialised. Its number 2
            // is also what SelectedBoosters reports below.
            window.App.Settings.SetInt(BoosterCharges.CountKey(2), 2);
            var row = window.App.Scene.FindFirst<GainControl>()!;
            var manager = Boosters(window.App, bus);
            row.Init(bus);
            // The row may need some frames to find its manager, so it gets up to ten steps. If it
            // still has none, the assertion after the loop fails.
            for (var i = 0; i < 10 && row.boostersManager is null; i++) step(null);
            Assert.Same(manager, row.boostersManager);
            row.SelectGain((int)BoosterType.TimeBooster);
            // The speed booster is locked at this level, so choosing it must leave the selection
            // as it was, with only the time booster in it.
            row.SelectGain((int)BoosterType.SpeedBooster);
            Assert.Equal(new[] { 2 }, row.SelectedBoosters);
            step(null);
            step(shot);
            timer = lives.recoveryTimerText!.Value;
        }

        // At most 12 steps, 0.4 seconds of clock time, have passed since the counter was
        // initialised, so it must stand at 15 minutes or just under.
        Assert.Matches("^00:1[45]:[0-5][0-9]$", timer);
        var frame = TextureLoader.LoadFile(shot);
        var mapping = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(1280, 720));
        // Takes offsets from the screen's centre with y up. The open tile's point, (250 - 55, 0),
        // is (1155, 540) on the reference screen and pixel (770, 360) in the window.
        Color At(Vector2 fromCentre)
        {
            var p = mapping.ScreenToWindow(ScreenMapping.ReferenceResolution / 2 + fromCentre);
            return frame.GetPixel((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        }

        // Beside each icon, inside the tile's ring: the open tile is cream, the locked one greyed.
        var open = At(TimeTile + new Vector2(-55, 0));
        var locked = At(SpeedTile + new Vector2(-55, 0));
        Assert.True(Near(Color.FromBytes(251, 239, 220), open), "the open time booster's tile: " + open.ToHex());
        Assert.True(Near(Color.FromBytes(181, 161, 136), locked), "the locked speed booster's tile: " + locked.ToHex());
        // The tick sits to the upper right of the tile, at (314, 96) from the centre.
        var tick = At(TimeTile + new Vector2(64, 96));
        Assert.True(Near(Color.FromBytes(107, 170, 79), tick), "the chosen booster's tick: " + tick.ToHex());
        Assert.True(BrightPixels(frame, mapping, new RectF(132, 960, 140, 80)) > 40, "the time to the next life");
        Assert.True(BrightPixels(frame, mapping, new RectF(860, 960, 260, 80)) > 40, "the happiness balance");
    }

    [SkippableFact]
    public void AnAdForALifeShowsTheSponsoredCardOverTheOffer()
    {
        TestDisplay.Require();
        var shot = folder["sponsored.png"];
        var offer = folder["offer.png"];
        var answers = new List<bool>();
        int livesAfter;
        using (var wired = Open())
        {
            var (window, bus, step) = wired;
            var lives = window.App.Scene.FindFirst<Lifes>()!;
            lives.Init(bus);
            bus.Signal(GameActions.AllModulesInitialized, new DataBox());
            lives.ShowLifeForAd();
            // The offer is photographed before the ad is asked for, while no card covers its
            // buttons.
            step(offer);
            lives.BuyLifeForAd();
            var card = AdsController.Instance.SceneObject.GetComponent<SponsoredAdProvider>()!.card!;
            step(null);
            step(shot);
            // The card is laid over the offer and does not replace it, so the panel underneath
            // must still be active.
            Assert.True(lives.lifeForAdPanel!.SceneObject.ActiveInHierarchy, "the life offer closed");
            // Presses the button directly, without the pointer; the step after it lets the closing
            // take effect.
            card.Find("Panel/Close")!.GetComponent<Button>()!.Press();
            step(null);
            // Either sign will do for a closed card: the object is no longer alive, or it has left
            // its scene.
            Assert.False(card.IsAlive() && card.Scene is not null, "the card stayed up");
            Assert.False(lives.waitingForAd);
            livesAfter = Lifes.numLifes;
        }

        Assert.Equal(3, livesAfter);
        var mapping = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(1280, 720));
        // The offer's two buttons: crystals on violet at the left, the ad on green at the right.
        var offerFrame = TextureLoader.LoadFile(offer);
        // Comes to (1100, 350), beside the middle of the left button, which stands 200 left of the
        // centre; the ad's point is (1310, 350).
        var crystals = mapping.ScreenToWindow(new Vector2(960 - 200 + 140, 540 - 190));
        var ad = mapping.ScreenToWindow(new Vector2(960 + 200 + 150, 540 - 190));
        Assert.True(Near(Color.FromBytes(138, 99, 184), offerFrame.GetPixel((int)crystals.X, (int)crystals.Y)), "the crystals button");
        Assert.True(Near(Color.FromBytes(107, 170, 79), offerFrame.GetPixel((int)ad.X, (int)ad.Y)), "the ad button");

        var frame = TextureLoader.LoadFile(shot);
        var plate = mapping.ScreenToWindow(new Vector2(960 + 290, 540 - 140));
        var seen = frame.GetPixel((int)plate.X, (int)plate.Y);
        Assert.True(Near(Color.FromBytes(138, 99, 184), seen), "the countdown's plate: " + seen.ToHex());
        Assert.True(BrightPixels(frame, mapping, new RectF(700, 360, 520, 80)) > 100, "the countdown's text");
    }

    /// <summary>
    /// The caller owns the result and closes the window through it. Each call makes a fresh bus and
    /// clock, so no signal or elapsed time passes from one test to another.
    /// </summary>
    private Wired Open()
    {
        var clock = new ManualClock();
        var options = new DesktopOptions { DataDirectory = folder["data"], WindowWidth = 1280, WindowHeight = 720, Clock = clock };
        var window = GameWindow.Open(options, out var error);
        Assert.True(window is not null, error);
        window.FeedsWindowInput = false;
        window.App.Scenes.LoadNow(ScenePath);
        void Step(string? screenshot)
        {
            clock.Advance(FrameTime);
            window.Step(screenshot);
        }
        // One step with the scene loaded before the tests look up its widgets.
        Step(null);
        return new Wired(window, new DataBus(), Step);
    }

    // The shipped booster service on level 10 of house 1, with the content loader on the bus.
    private static ImplementBoosters Boosters(Application app, DataBus bus)
    {
        // The content loader goes on the bus before the service is implemented with that same bus,
        // so it is there when the service asks for it.
        bus.AddDataProvider<IResourcesProvider>("ResourcesProvider", new DataBox("ResourcesProvider", new ResourcesManager(app)));
        var template = ContentServices.Of(app)!.Database.Load<SceneObject>("Implementations/ImplementBoosters.prefab");
        var manager = app.Scene.Instantiate(template).GetComponent<ImplementBoosters>()!;
        // The controller is cleared and opened to subscribers before the service is implemented,
        // and the level is initialised last, so that a service which subscribes in between hears
        // of level 10.
        LevelController.Instance.Reset();
        LevelController.Instance.AllowSubscription();
        manager.Implement(bus, _ => { });
        LevelController.Instance.Initialize(60f, new Level { Name = "Level10", levelNumber = 10 }, 1, bus);
        return manager;
    }

    /// <summary>
    /// Disposing it closes only the window; the members can be taken apart into window, bus and
    /// step.
    /// </summary>
    private sealed record Wired(GameWindow Window, DataBus Bus, Action<string?> Step) : IDisposable
    {
        public void Dispose() => Window.Dispose();
    }
}
