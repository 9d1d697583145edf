using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Workshop;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Autoplay;
using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The whole road of a level in the real window, from start-up and by mouse clicks only: the main
/// menu shows the next level, Play opens the start panel, Start shows the goals banner and the level
/// begins with its HUD; the needs served, the winner panel counts the reward, Collect brings the main
/// menu back with the wallet grown; a second run left idle ends in the second chance, declined, then
/// the lose panel, whose Exit leads to the main menu again. Each screen is checked from its pixels.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class LevelScreensWindowTests : IDisposable
{
    // The journal's close cross, in reference-screen units (1920 × 1080, y up).
    private static readonly Vector2 JournalClose = new(1666, 876);

    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void MainMenuPlayStartTheHudTheWinnerBackToTheMenuThenAnIdleRunToTheSecondChanceAndTheLosePanel()
    {
        TestDisplay.Require();
        using var log = new LogCapture();
        var menuShot = folder["menu.png"];
        var startShot = folder["start-panel.png"];
        var bannerShot = folder["banner.png"];
        var hudShot = folder["hud.png"];
        var winnerShot = folder["winner.png"];
        var menuAgainShot = folder["menu-again.png"];
        var offerShot = folder["second-chance.png"];
        var loseShot = folder["lose.png"];
        var lastMenuShot = folder["menu-last.png"];
        var signals = new List<GameActions>();
        int Count(GameActions action) => signals.Count(s => s == action);
        var panels = new List<string>();
        string Journal() => string.Join(", ", signals) + "; panels opened: " + string.Join(", ", panels);
        void PlayTheSampleAsLevelFive(FirstLevelSession session)
        {
            var bus = session.Assembler.dataBus;
            bus.OnSignal<GameActions>((a, data) =>
            {
                signals.Add(a);
                if (a == GameActions.PanelOpening) panels.Add(data?.Get<string>("Panel") ?? "?");
            });
            // The fetch level, as the fifth of house 1: past the levels that skip the start panel, on every run.
            var level = AutoplayLevels.Load(session.Window.App);
            level.levelNumber = 5;
            // The screens are under test, not the bot's pace: the husband's tools wait as long as the
            // daughter's, so the one seeded run serves both with time to spare wherever the house
            // puts the mother at the start, instead of turning red the frame she reaches him.
            foreach (var point in level.settings.Single(s => s.character == "Husband").points) point.need!.settings.duration = 45;
            AutoplayLevels.PlayEveryTime(bus, level);
        }
        int before, reward;
        using (var session = new FirstLevelSession(folder, beforePlay: PlayTheSampleAsLevelFive, untilPlay: false))
        {
            var scene = session.Scene;
            void Click(SceneObject button) => session.ClickScreen(RectTransform.Of(button).LocalToScreenPoint(Vector2.Zero));
            void Wait(int frames) => session.StepUntil(() => false, frames);
            // The mouse moved off the last button clicked, so the menu's Play shows its own colour.
            void MouseAside() => session.Window.App.Input.SetPointer(false, new Vector2(20, 540));
            // The panels come with the menu loader, a few frames after start-up.
            MainMenu menu = null!;
            StartGamePanelControl start = null!;
            void MenuToPlay(string? shots)
            {
                Assert.True(session.StepUntil(() => menu.IsShown, 900), "the main menu never showed: " + Journal());
                Assert.Equal("5", menu.lblLevel!.Value);
                Click(menu.playBtn!);
                Assert.True(start.IsOpen, "Play did not open the start panel: " + Journal());
                Wait(15);
                if (shots is not null) session.Step(shots);
                Click(start.startGamePanel!.Find("Card/Start")!);
                Assert.True(session.StepUntil(() => signals.Contains(GameActions.StartingGame), 60), "Start did not start the level: " + Journal());
            }

            // After a level the journal opens by itself when the upgrade it marks is affordable; the player closes it.
            void CloseTheJournalIfItOpens()
            {
                var journal = scene.FindFirst<JournalPanelControl>()!;
                if (!session.StepUntil(() => journal.IsOpen, 60)) return;
                Wait(30);
                session.ClickScreen(JournalClose);
                Assert.True(session.StepUntil(() => !journal.IsOpen, 120), "the journal did not close: " + Journal());
            }

            // Start-up to the main menu.
            Assert.True(session.StepUntil(() => signals.Contains(GameActions.DialogsFinished), 900), "the dialogues never finished");
            menu = scene.FindFirst<MainMenu>()!;
            start = scene.FindFirst<StartGamePanelControl>()!;
            session.Step();
            session.Step(menuShot);
            Assert.True(menu.IsShown, "the main menu is hidden");

            // Play, Start, the banner, the HUD.
            MenuToPlay(startShot);
            Wait(15);
            session.Step(bannerShot);
            Assert.True(session.StepUntil(() => session.PlayStarted, 150), "the level clock never started");
            Wait(30);
            session.Step(hudShot);
            Assert.False(menu.IsShown);

            // The needs served by clicks, to the win.
            var bot = new Autoplayer(session.Click, 5);
            for (var frame = 0; frame < 30 * 150 && !signals.Contains(GameActions.Win) && !signals.Contains(GameActions.Fail); frame++)
            {
                session.Step();
                bot.Think();
            }
            Assert.True(signals.Contains(GameActions.Win), "the level was not won: " + Journal() + "; " + string.Join("; ", bot.Journal));
            var wallet = Wallet.GetWallet(Wallet.CurrencyType.happiness, string.Empty);
            before = wallet.amount;
            reward = session.Window.App.Settings!.GetInt("UnpaidRevenue", 0);

            // The winner panel counts the reward; Collect ends the level and the menu comes back.
            var winner = scene.FindFirst<WinnerPanelControl>()!;
            Assert.True(session.StepUntil(() => winner.IsOpen, 200), "the winner panel did not open");
            Assert.True(session.StepUntil(() => !winner.animatingReward, 900), "the reward was never counted");
            session.Step(winnerShot);
            Click(winner.winnerPanel!.Find("Buttons/Collect")!);
            Assert.True(session.StepUntil(() => Count(GameActions.AllModulesInitialized) == 2, 900), "the soft reset did not follow the win");
            Assert.True(session.StepUntil(() => menu.IsShown, 900), "the main menu did not come back after the win");
            CloseTheJournalIfItOpens();
            MouseAside();
            Wait(15);
            session.Step(menuAgainShot);
            Assert.Equal(before + reward, wallet.amount);
            Assert.Equal(0, session.Window.App.Settings!.GetInt("UnpaidRevenue", -1));

            // The second run, left idle: the time runs out, the offer is declined, the lose panel leads out.
            MenuToPlay(null);
            Assert.True(session.StepUntil(() => Count(GameActions.GameStarted) == 2, 150), "the second run never started");
            Assert.True(session.StepUntil(() => signals.Contains(GameActions.Fail), 30 * 200), "the idle run never ended");
            var offer = scene.FindFirst<SecondChancePanelControl>()!;
            Assert.True(session.StepUntil(() => offer.IsOpen, 120), "no second chance was offered");
            Wait(15);
            session.Step(offerShot);
            Assert.Equal("60 sec", offer.lblAddSeconds!.Value);
            // The missed goal is told twice in different words, each on a line of its own.
            Assert.NotEqual(offer.lblReason!.Value, offer.lblReason2!.Value);
            Assert.All(new[] { offer.lblReason, offer.lblReason2 }, line => Assert.Equal(1, line.LineCount));
            Click(offer.secondChancePanel!.Find("Close")!);
            var lose = scene.FindFirst<LosePanel>()!;
            Assert.True(session.StepUntil(() => lose.IsOpen, 60), "the lose panel did not open");
            Wait(15);
            session.Step(loseShot);
            Assert.Equal(1, lose.lblReason!.LineCount);
            // The goals shown, however many, stand in the middle of the panel.
            var goals = lose.losePanel!.SceneObject.Find("Goals")!.Children.Where(g => g.ActiveSelf).Select(g => RectTransform.Of(g).LocalToScreenPoint(Vector2.Zero).X).ToList();
            Assert.NotEmpty(goals);
            Assert.InRange(goals.Average(), 955f, 965f);
            Click(lose.losePanel!.SceneObject.Find("Exit")!);
            Assert.True(session.StepUntil(() => Count(GameActions.Finish) == 2, 120), "leaving the lose panel did not end the level");
            Assert.True(session.StepUntil(() => menu.IsShown, 900), "the main menu did not come back after the loss");
            CloseTheJournalIfItOpens();
            MouseAside();
            Wait(15);
            session.Step(lastMenuShot);
            Assert.Empty(log.Messages(LogLevel.Error));
        }

        Assert.Equal(1, Count(GameActions.Win));
        Assert.Equal(1, Count(GameActions.Fail));
        Assert.Equal(0, Count(GameActions.Continue));
        Assert.Equal(1, Count(GameActions.SecondChanceExit));
        Assert.True(reward > 0, "the win earned nothing");

        var mapping = FirstLevelSession.Mapping;
        Color At(Texture frame, Vector2 screen)
        {
            var p = mapping.ScreenToWindow(screen);
            return frame.GetPixel((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        }
        var green = Color.FromBytes(107, 170, 79);
        var cream = Color.FromBytes(243, 227, 199);
        var wood = Color.FromBytes(125, 76, 48);
        var playButton = new Vector2(960, 160);
        var startButton = new Vector2(960, 200);

        // The menu, each time: the green Play button with its cream label on the card at the bottom.
        foreach (var shot in new[] { menuShot, menuAgainShot, lastMenuShot })
        {
            var menuFrame = TextureLoader.LoadFile(shot);
            var name = Path.GetFileName(shot);
            Assert.True(Near(green, At(menuFrame, playButton + new Vector2(-190, 0))), name + ": the Play button: " + At(menuFrame, playButton + new Vector2(-190, 0)).ToHex());
            Assert.True(BrightPixels(menuFrame, mapping, new RectF(860, 120, 200, 80)) > 100, name + ": the Play label");
            Assert.True(Near(cream, At(menuFrame, new Vector2(960 - 280, 200 + 140))), name + ": the level card");
        }

        // The start panel: its cream card over the shaded house, its green Start button and its title ink.
        var startFrame = TextureLoader.LoadFile(startShot);
        Assert.True(Near(cream, At(startFrame, new Vector2(960 - 500, 540 + 300))), "the start panel's card: " + At(startFrame, new Vector2(460, 840)).ToHex());
        // The pointer still rests where Play was, over Start: the button shows its hover tint.
        Assert.True(Greenish(At(startFrame, startButton + new Vector2(-180, 0))), "the Start button: " + At(startFrame, startButton + new Vector2(-180, 0)).ToHex());
        Assert.True(DarkPixels(startFrame, mapping, new RectF(760, 840, 400, 80)) > 100, "the start panel's title");
        // The menu's chapter-gift bar stays under the panel: its house and group number would show on the card's top left.
        Assert.True(DarkPixels(startFrame, mapping, new RectF(470, 900, 150, 40)) < 20, "the chapter-gift bar over the start panel");

        // The banner: the cream ribbon across the middle with its title.
        var bannerFrame = TextureLoader.LoadFile(bannerShot);
        Assert.True(Near(cream, At(bannerFrame, new Vector2(960 - 580, 540))), "the goals banner: " + At(bannerFrame, new Vector2(380, 540)).ToHex());
        Assert.True(DarkPixels(bannerFrame, mapping, new RectF(660, 630, 600, 80)) > 100, "the banner's title");

        // The HUD: the wooden timer plate at the top with the time in cream, and the goal's score at the top right.
        var hudFrame = TextureLoader.LoadFile(hudShot);
        Assert.True(Near(wood, At(hudFrame, new Vector2(960 + 250, 996))), "the timer plate: " + At(hudFrame, new Vector2(1210, 996)).ToHex());
        Assert.True(BrightPixels(hudFrame, mapping, new RectF(700, 970, 180, 60)) > 40, "the time left");
        Assert.True(BrightPixels(hudFrame, mapping, new RectF(1420, 985, 150, 50)) > 20, "the goal's score");

        // The result panels: each card drawn with its text.
        foreach (var shot in new[] { winnerShot, offerShot, loseShot }) PanelShot.AssertPanelWithText(shot);
    }

    private static bool Greenish(Color c) => c.G8 > 150 && c.R8 < 120 && c.B8 < 100;
}
