using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Timing;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Levels.Goals;
using Lumora.Game.Levels.Screens;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Testing.Autoplay;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The game's own scene in the real window, a whole level played by mouse clicks: the autoplayer
/// clicks its way through the sample level of house 1 to its win, and the soft reset brings the
/// house back for the next play once the winner panel's Collect is clicked, with the reward in the
/// wallet and no error on the way.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class LevelFlowWindowTests : IDisposable
{
    private const float FrameTime = 1f / 30f;
    private const int WindowWidth = 1280, WindowHeight = 720;

    private readonly FrameFolder folder = new();
    private readonly Random previousPlaceRandom = PointOfInterest.RandomSource;
    private readonly Random previousIdleRandom = Character.RandomSource;

    public LevelFlowWindowTests()
    {
        PointOfInterest.RandomSource = new Random(5);
        Character.RandomSource = new Random(5);
        ResetProcessState();
    }

    public void Dispose()
    {
        ResetProcessState();
        PointOfInterest.RandomSource = previousPlaceRandom;
        Character.RandomSource = previousIdleRandom;
        folder.Dispose();
    }

    private static void ResetProcessState()
    {
        LevelController.Instance.Reset();
        EventDelegate.Clear();
        Permissions.Clear();
        GameState.restart = false;
    }

    // The real window at 1280x720 on a manual clock.
    private (GameWindow window, ManualClock clock) OpenWindow()
    {
        var clock = new ManualClock();
        var options = new DesktopOptions { DataDirectory = folder["data"], WindowWidth = WindowWidth, WindowHeight = WindowHeight, Clock = clock };
        var window = GameWindow.Open(options, out var error);
        Assert.True(window is not null, error);
        return (window, clock);
    }

    private static void StepWindow(GameWindow window, ManualClock clock, string? screenshot)
    {
        clock.Advance(FrameTime);
        window.Step(screenshot);
    }

    [SkippableFact]
    public void ALevelClickedThroughToItsEndIsWonAndTheSoftResetFollows()
    {
        TestDisplay.Require();
        using var log = new LogCapture();
        var (window, clock) = OpenWindow();
        var playing = folder["level-flow-playing.png"];
        var won = folder["level-flow-won.png"];
        var again = folder["level-flow-after-reset.png"];
        void Step(string? screenshot = null) => StepWindow(window, clock, screenshot);
        bool StepUntil(Func<bool> done, int frames)
        {
            for (var i = 0; i < frames && !done(); i++) Step();
            return done();
        }

        var signals = new List<GameActions>();
        int score, target, reward;
        using (window)
        {
            window.FeedsWindowInput = false;
            window.App.Scenes.LoadNow("Scenes/Main");
            var scene = window.App.Scene;
            var bus = scene.FindFirst<Assembler>()!.dataBus;
            foreach (var action in new[] { GameActions.AllModulesInitialized, GameActions.GameStarted, GameActions.Win, GameActions.Fail, GameActions.Finish })
                bus.OnSignal(action, (a, _) => signals.Add(a));
            // House 1 has one level so far: the sample level stands in for it, and its win's progress is put back.
            bus.OnSignal(GameActions.Finish, (_, _) => LevelController.Instance.SetCurrentLevel(1, 0));
            var level = AutoplayLevels.Load(window.App);
            AutoplayLevels.PlayNext(bus, level);
            Assert.True(StepUntil(() => signals.Contains(GameActions.GameStarted), 900), "play never started");

            var input = window.App.Input;
            // A click as the window's mouse gives it: the press in one frame, the release in the next.
            void ClickScreen(Vector2 at)
            {
                input.SetPointer(true, at);
                Step();
                input.SetPointer(false, at);
                Step();
            }
            void Click(Vector3 world) => ClickScreen(scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y)));
            var bot = new Autoplayer(Click, 5);
            var shotTaken = false;
            for (var frame = 0; frame < 30 * 150 && !signals.Contains(GameActions.Win) && !signals.Contains(GameActions.Fail); frame++)
            {
                // Once, as the mother carries the tools to someone.
                var carrying = !shotTaken && Player.instance is { leftHand: { } held } && held.SceneObject.Name == "Tools";
                Step(carrying ? playing : null);
                shotTaken |= carrying;
                bot.Think();
            }
            Assert.True(signals.Contains(GameActions.Win), "the level was not won: " + string.Join(", ", signals) + "; " + string.Join("; ", bot.Journal));
            var happiness = (HappinessTarget)level.mainTarget!;
            (score, target) = (happiness.score, happiness.targetScore);
            var wallet = Wallet.GetWallet(Wallet.CurrencyType.happiness, string.Empty);
            var before = wallet.amount;
            reward = window.App.Settings!.GetInt("UnpaidRevenue", 0);

            // The winner panel counts the reward into the wallet; Collect, clicked, ends the level.
            var winner = scene.FindFirst<WinnerPanelControl>()!;
            Assert.True(StepUntil(() => winner.IsOpen, 200), "the winner panel did not open");
            Assert.True(StepUntil(() => !winner.animatingReward, 900), "the reward was never counted");
            Step(won);
            var collect = RectTransform.Of(winner.winnerPanel!.Find("Collect")!);
            ClickScreen(collect.LocalToScreenPoint(Vector2.Zero));

            Assert.True(StepUntil(() => signals.Count(s => s == GameActions.AllModulesInitialized) == 2, 900), "the soft reset did not follow the win");
            Assert.Equal(before + reward, wallet.amount);
            Assert.True(StepUntil(() => signals.Count(s => s == GameActions.GameStarted) == 2, 900), "the next play did not start");
            Step(again);
            Assert.True(shotTaken, "the mother never carried the tools");
            Assert.Empty(log.Messages(LogLevel.Error));
        }

        Assert.DoesNotContain(GameActions.Fail, signals);
        Assert.Equal(1, signals.Count(s => s == GameActions.Finish));
        Assert.True(score >= target, $"won with {score} of {target}");
        Assert.True(reward > 0, "the win earned nothing");
        PanelShot.AssertPanelWithText(won);
        // Each frame shows the house, not an empty or black window.
        foreach (var shot in new[] { playing, won, again })
        {
            var frame = TextureLoader.LoadFile(shot);
            var colours = new HashSet<string>();
            for (var x = 0; x < frame.Width; x += 40)
                for (var y = 0; y < frame.Height; y += 40)
                    colours.Add(frame.GetPixel(x, y).ToHex());
            Assert.True(colours.Count > 20, Path.GetFileName(shot) + " shows " + colours.Count + " colours");
        }
    }

    [SkippableFact]
    public void ALevelLeftIdleEndsInTheSecondChanceWhichDeclinedOpensTheLosePanel()
    {
        TestDisplay.Require();
        using var log = new LogCapture();
        var (window, clock) = OpenWindow();
        var offer = folder["second-chance.png"];
        var lost = folder["lose.png"];
        void Step(string? screenshot = null) => StepWindow(window, clock, screenshot);
        bool StepUntil(Func<bool> done, int frames)
        {
            for (var i = 0; i < frames && !done(); i++) Step();
            return done();
        }

        var signals = new List<GameActions>();
        using (window)
        {
            window.FeedsWindowInput = false;
            window.App.Scenes.LoadNow("Scenes/Main");
            var scene = window.App.Scene;
            var bus = scene.FindFirst<Assembler>()!.dataBus;
            foreach (var action in new[] { GameActions.GameStarted, GameActions.Fail, GameActions.Continue, GameActions.SecondChanceExit, GameActions.Finish })
                bus.OnSignal(action, (a, _) => signals.Add(a));
            var level = AutoplayLevels.Load(window.App);
            AutoplayLevels.PlayNext(bus, level);
            Assert.True(StepUntil(() => signals.Contains(GameActions.GameStarted), 900), "play never started");
            var input = window.App.Input;
            void ClickUi(SceneObject target)
            {
                var at = RectTransform.Of(target).LocalToScreenPoint(Vector2.Zero);
                input.SetPointer(true, at);
                Step();
                input.SetPointer(false, at);
                Step();
            }

            // Nobody serves anyone: the time runs out and the offer follows.
            Assert.True(StepUntil(() => signals.Contains(GameActions.Fail), 30 * 200), "the idle level never ended");
            var secondChance = scene.FindFirst<SecondChancePanelControl>()!;
            Assert.True(StepUntil(() => secondChance.IsOpen, 120), "no second chance was offered");
            Step();
            Step(offer);
            Assert.Equal("+60", secondChance.lblAddSeconds!.Value);
            ClickUi(secondChance.secondChancePanel!.Find("Close")!);

            var lose = scene.FindFirst<LosePanel>()!;
            Assert.True(StepUntil(() => lose.IsOpen, 60), "the lose panel did not open");
            StepUntil(() => false, 15);
            Step(lost);
            ClickUi(lose.losePanel!.SceneObject.Find("Exit")!);
            Assert.True(StepUntil(() => signals.Contains(GameActions.Finish), 120), "leaving the lose panel did not end the level");
            Assert.Empty(log.Messages(LogLevel.Error));
        }

        Assert.DoesNotContain(GameActions.Continue, signals);
        Assert.Equal(1, signals.Count(s => s == GameActions.SecondChanceExit));
        Assert.Equal(1, signals.Count(s => s == GameActions.Finish));
        PanelShot.AssertPanelWithText(offer);
        PanelShot.AssertPanelWithText(lost);
    }
}
