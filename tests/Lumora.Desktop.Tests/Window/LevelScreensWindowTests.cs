using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Timing;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Autoplay;
using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The road into a level in the real window, from start-up and by mouse clicks only: the main menu
/// shows the next level, Play opens the start panel, Start shows the goals banner and the level
/// begins with its HUD. Each screen is checked from its pixels.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class LevelScreensWindowTests : IDisposable
{
    private const float FrameTime = 1f / 30f;

    // Centres in reference-screen units (1920 × 1080, y up), from the panels' layouts.
    private static readonly Vector2 PlayButton = new(960, 160);
    private static readonly Vector2 StartButton = new(960, 200);

    private readonly FrameFolder folder = new();

    public LevelScreensWindowTests() => ResetGameProcessState();

    public void Dispose()
    {
        ResetGameProcessState();
        folder.Dispose();
    }

    [SkippableFact]
    public void MainMenuPlayStartPanelStartThenTheBannerAndTheLevelWithItsHud()
    {
        TestDisplay.Require();
        using var log = new LogCapture();
        var clock = new ManualClock();
        var options = new DesktopOptions { DataDirectory = folder["data"], WindowWidth = 1280, WindowHeight = 720, Clock = clock };
        var window = GameWindow.Open(options, out var error);
        Assert.True(window is not null, error);
        var menuShot = folder["menu.png"];
        var startShot = folder["start-panel.png"];
        var bannerShot = folder["banner.png"];
        var hudShot = folder["hud.png"];
        var signals = new List<GameActions>();
        using (window)
        {
            void Step(string? shot = null)
            {
                clock.Advance(FrameTime);
                window.Step(shot);
            }
            bool StepUntil(Func<bool> done, int frames)
            {
                for (var i = 0; i < frames && !done(); i++) Step();
                return done();
            }
            void Click(Vector2 at)
            {
                window.App.Input.SetPointer(true, at);
                Step();
                window.App.Input.SetPointer(false, at);
                Step();
            }

            window.FeedsWindowInput = false;
            window.App.Scenes.LoadNow("Scenes/Main");
            var bus = window.App.Scene.FindFirst<Assembler>()!.dataBus;
            bus.OnSignal<GameActions>((a, _) => signals.Add(a));
            // The sample level, as the fifth of house 1: past the levels that skip the start panel.
            var level = AutoplayLevels.Load(window.App);
            level.levelNumber = 5;
            AutoplayLevels.PlayNext(bus, level);

            Assert.True(StepUntil(() => signals.Contains(GameActions.DialogsFinished), 900), "the dialogues never finished");
            Step();
            Step(menuShot);
            var menu = window.App.Scene.FindFirst<MainMenu>()!;
            Assert.True(menu.IsShown, "the main menu is hidden");
            Assert.Equal("5", menu.lblLevel!.Value);

            Click(PlayButton);
            var panel = window.App.Scene.FindFirst<StartGamePanelControl>()!;
            Assert.True(panel.IsOpen, "Play did not open the start panel: " + string.Join(", ", signals));
            for (var i = 0; i < 15; i++) Step();
            Step(startShot);

            Click(StartButton);
            Assert.True(StepUntil(() => signals.Contains(GameActions.StartingGame), 60), "Start did not start the level: " + string.Join(", ", signals));
            for (var i = 0; i < 15; i++) Step();
            Step(bannerShot);

            Assert.True(StepUntil(() => signals.Contains(GameActions.GameStarted), 150), "the level clock never started");
            for (var i = 0; i < 30; i++) Step();
            Step(hudShot);
            Assert.False(menu.IsShown);
            Assert.Empty(log.Messages(LogLevel.Error));
        }

        var mapping = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(1280, 720));
        Color At(Texture frame, Vector2 screen)
        {
            var p = mapping.ScreenToWindow(screen);
            return frame.GetPixel((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        }
        var green = Color.FromBytes(107, 170, 79);
        var cream = Color.FromBytes(243, 227, 199);
        var wood = Color.FromBytes(125, 76, 48);

        // The menu: the green Play button with its cream label on the card at the bottom.
        var menuFrame = TextureLoader.LoadFile(menuShot);
        Assert.True(Near(green, At(menuFrame, PlayButton + new Vector2(-190, 0))), "the Play button: " + At(menuFrame, PlayButton + new Vector2(-190, 0)).ToHex());
        Assert.True(BrightPixels(menuFrame, mapping, new RectF(860, 120, 200, 80)) > 100, "the Play label");
        Assert.True(Near(cream, At(menuFrame, new Vector2(960 - 280, 200 + 140))), "the level card");

        // The start panel: its cream card over the shaded house, its green Start button and its title ink.
        var startFrame = TextureLoader.LoadFile(startShot);
        Assert.True(Near(cream, At(startFrame, new Vector2(960 - 500, 540 + 300))), "the start panel's card: " + At(startFrame, new Vector2(460, 840)).ToHex());
        // The pointer still rests where Play was, over Start: the button shows its hover tint.
        Assert.True(Greenish(At(startFrame, StartButton + new Vector2(-180, 0))), "the Start button: " + At(startFrame, StartButton + new Vector2(-180, 0)).ToHex());
        Assert.True(DarkPixels(startFrame, mapping, new RectF(760, 840, 400, 80)) > 100, "the start panel's title");

        // The banner: the cream ribbon across the middle with its title.
        var bannerFrame = TextureLoader.LoadFile(bannerShot);
        Assert.True(Near(cream, At(bannerFrame, new Vector2(960 - 580, 540))), "the goals banner: " + At(bannerFrame, new Vector2(380, 540)).ToHex());
        Assert.True(DarkPixels(bannerFrame, mapping, new RectF(660, 630, 600, 80)) > 100, "the banner's title");

        // The HUD: the wooden timer plate at the top with the time in cream, and the goal's score at the top right.
        var hudFrame = TextureLoader.LoadFile(hudShot);
        Assert.True(Near(wood, At(hudFrame, new Vector2(960 + 250, 996))), "the timer plate: " + At(hudFrame, new Vector2(1210, 996)).ToHex());
        Assert.True(BrightPixels(hudFrame, mapping, new RectF(700, 970, 180, 60)) > 40, "the time left");
        Assert.True(BrightPixels(hudFrame, mapping, new RectF(1420, 985, 150, 50)) > 20, "the goal's score");
    }

    private static bool Greenish(Color c) => c.G8 > 150 && c.R8 < 120 && c.B8 < 100;
}
