using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Game.Characters;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Levels.Goals;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Presentation.Rewards;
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
    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void ALevelClickedThroughToItsEndIsWonAndTheSoftResetFollows()
    {
        TestDisplay.Require();
        using var log = new LogCapture();
        var playing = folder["level-flow-playing.png"];
        var won = folder["level-flow-won.png"];
        var again = folder["level-flow-after-reset.png"];
        var flying = folder["level-flow-coins.png"];

        var signals = new List<GameActions>();
        int score, target, reward;
        Vector2 collectAt;
        RectF? coinSeen = null;
        Level? level = null;
        void PlaySample(FirstLevelSession session)
        {
            var bus = session.Assembler.dataBus;
            foreach (var action in new[] { GameActions.AllModulesInitialized, GameActions.GameStarted, GameActions.Win, GameActions.Fail, GameActions.Finish })
                bus.OnSignal(action, (a, _) => signals.Add(a));
            // House 1 has one level so far: the sample level stands in for it, and its win's progress is put back.
            bus.OnSignal(GameActions.Finish, (_, _) => LevelController.Instance.SetCurrentLevel(1, 0));
            level = AutoplayLevels.Load(session.Window.App);
            AutoplayLevels.PlayNext(bus, level);
        }
        using (var session = new FirstLevelSession(folder, beforePlay: PlaySample))
        {
            var scene = session.Scene;
            var bot = new Autoplayer(session.Click, 5);
            var shotTaken = false;
            for (var frame = 0; frame < 30 * 150 && !signals.Contains(GameActions.Win) && !signals.Contains(GameActions.Fail); frame++)
            {
                // Once, as the mother carries the tools to someone.
                var carrying = !shotTaken && Player.instance is { leftHand: { } held } && held.SceneObject.Name == "Tools";
                // Once, as the first coin of a served wish is on its way to the goal.
                var coin = coinSeen is null && !carrying ? FlyingCopy(scene) : null;
                session.Step(carrying ? playing : coin is not null ? flying : null);
                if (coin is not null) coinSeen = WindowFixtures.ScreenRect(coin);
                shotTaken |= carrying;
                bot.Think();
            }
            Assert.True(signals.Contains(GameActions.Win), "the level was not won: " + string.Join(", ", signals) + "; " + string.Join("; ", bot.Journal));
            var happiness = (HappinessTarget)level!.mainTarget!;
            (score, target) = (happiness.score, happiness.targetScore);
            var wallet = Wallet.GetWallet(Wallet.CurrencyType.happiness, string.Empty);
            var before = wallet.amount;
            reward = session.Window.App.Settings!.GetInt("UnpaidRevenue", 0);

            // The winner panel counts the reward into the wallet; Collect, clicked, ends the level.
            var winner = scene.FindFirst<WinnerPanelControl>()!;
            Assert.True(session.StepUntil(() => winner.IsOpen, 200), "the winner panel did not open");
            Assert.True(session.StepUntil(() => !winner.animatingReward, 900), "the reward was never counted");
            session.Step(won);
            var collect = RectTransform.Of(winner.winnerPanel!.Find("Buttons/Collect")!);
            collectAt = collect.LocalToScreenPoint(Vector2.Zero);
            session.ClickScreen(collectAt);

            Assert.True(session.StepUntil(() => signals.Count(s => s == GameActions.AllModulesInitialized) == 2, 900), "the soft reset did not follow the win");
            Assert.Equal(before + reward, wallet.amount);
            Assert.True(session.StepUntil(() => signals.Count(s => s == GameActions.GameStarted) == 2, 900), "the next play did not start");
            session.Step(again);
            Assert.True(shotTaken, "the mother never carried the tools");
            Assert.Empty(log.Messages(LogLevel.Error));
            Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("[FlyingCoins]", StringComparison.Ordinal));
        }

        // The served wishes' happiness flies: a coin is seen on its way, drawn in the happiness yellow.
        Assert.True(coinSeen is not null, "no coin flew from a served wish");
        var coins = TextureLoader.LoadFile(flying);
        Assert.True(WindowFixtures.CountPixels(coins, FirstLevelSession.Mapping, coinSeen.Value, c => WindowFixtures.Near(c, WindowFixtures.Happiness)) > 100,
            $"the flying coin at {coinSeen} is not drawn");

        Assert.DoesNotContain(GameActions.Fail, signals);
        Assert.Equal(1, signals.Count(s => s == GameActions.Finish));
        Assert.True(score >= target, $"won with {score} of {target}");
        Assert.True(reward > 0, "the win earned nothing");
        PanelShot.AssertPanelWithText(won);
        // The first level offers no doubling: Collect stands alone in the middle of the panel, green across.
        Assert.InRange(collectAt.X, 958f, 962f);
        var wonFrame = TextureLoader.LoadFile(won);
        foreach (var dx in new[] { -170f, 170f })
        {
            var p = FirstLevelSession.Mapping.ScreenToWindow(collectAt + new Vector2(dx, 0));
            var seen = wonFrame.GetPixel((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
            Assert.True(seen.G8 > seen.R8 + 40 && seen.G8 > seen.B8 + 40, $"Collect's green {dx} from its middle: {seen.ToHex()}");
        }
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

    // A copy of the level screen's coin flying, grown to its full size: the template itself stays inactive.
    private static RectTransform? FlyingCopy(Scene scene)
    {
        if (!FlyingCoins.Exists) return null;
        foreach (var child in FlyingCoins.Instance.SceneObject.Children)
            if (child.ActiveSelf && child.GetComponent<FlyingCoin>() is { posFactor: >= 1f } coin) return RectTransform.Of(coin.SceneObject);
        return null;
    }

    [SkippableFact]
    public void ALevelLeftIdleEndsInTheSecondChanceWhichDeclinedOpensTheLosePanel()
    {
        TestDisplay.Require();
        using var log = new LogCapture();
        var offer = folder["second-chance.png"];
        var lost = folder["lose.png"];

        var signals = new List<GameActions>();
        void PlaySample(FirstLevelSession session)
        {
            var bus = session.Assembler.dataBus;
            foreach (var action in new[] { GameActions.GameStarted, GameActions.Fail, GameActions.Continue, GameActions.SecondChanceExit, GameActions.Finish })
                bus.OnSignal(action, (a, _) => signals.Add(a));
            AutoplayLevels.PlayNext(bus, AutoplayLevels.Load(session.Window.App));
        }
        using (var session = new FirstLevelSession(folder, beforePlay: PlaySample))
        {
            var scene = session.Scene;
            void ClickUi(SceneObject target) => session.ClickScreen(RectTransform.Of(target).LocalToScreenPoint(Vector2.Zero));

            // Nobody serves anyone: the time runs out and the offer follows.
            Assert.True(session.StepUntil(() => signals.Contains(GameActions.Fail), 30 * 200), "the idle level never ended");
            var secondChance = scene.FindFirst<SecondChancePanelControl>()!;
            Assert.True(session.StepUntil(() => secondChance.IsOpen, 120), "no second chance was offered");
            session.Step();
            session.Step(offer);
            Assert.Equal("60 sec", secondChance.lblAddSeconds!.Value);
            ClickUi(secondChance.secondChancePanel!.Find("Close")!);

            var lose = scene.FindFirst<LosePanel>()!;
            Assert.True(session.StepUntil(() => lose.IsOpen, 60), "the lose panel did not open");
            session.StepUntil(() => false, 15);
            session.Step(lost);
            ClickUi(lose.losePanel!.SceneObject.Find("Exit")!);
            Assert.True(session.StepUntil(() => signals.Contains(GameActions.Finish), 120), "leaving the lose panel did not end the level");
            Assert.Empty(log.Messages(LogLevel.Error));
        }

        Assert.DoesNotContain(GameActions.Continue, signals);
        Assert.Equal(1, signals.Count(s => s == GameActions.SecondChanceExit));
        Assert.Equal(1, signals.Count(s => s == GameActions.Finish));
        PanelShot.AssertPanelWithText(offer);
        PanelShot.AssertPanelWithText(lost);
    }
}
