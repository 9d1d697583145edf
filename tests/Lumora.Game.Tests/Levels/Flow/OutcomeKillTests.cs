using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Levels;
using Lumora.Game.Testing.Story;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Tests.Economy;
using Microsoft.Extensions.Time.Testing;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// A level won or lost on the shipped scene, with the game started again from what was stored at
/// each commit of the outcome and of the reward paid after it, as a game killed at that moment
/// would start: a won level keeps its life and its whole reward, a level not won costs the life
/// its start owed and pays nothing.
/// </summary>
public sealed class OutcomeKillTests
{
    private const string LevelKey = "CurrentLevel_1";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGameKilledAtAnyCommitOfTheOutcomeStartsAgainWithNothingCreatedOrLost(bool win)
    {
        var stored = WatchedStory.Seen(new CommitRecorder());
        var kills = new List<MemoryStoredSettings>();
        int lives, happiness, reward;
        using (var game = new Game(stored))
        {
            game.Play();
            lives = Lifes.numLifes;
            happiness = game.Happiness.amount;
            Assert.Equal(1, stored.GetInt(Lifes.RemoveLifesKey, 0));
            ServedWishes.Serve(game.Host.Scene, game.Bus, 10);
            ServedWishes.Serve(game.Host.Scene, game.Bus, 7);
            stored.Committed = s => kills.Add(((CommitRecorder)s).Snapshot());
            game.Bus.Signal(GameActions.GameOver, win ? new DataBox("ForceWin", true) : new DataBox());
            Assert.True(game.Host.StepUntil(() => game.Count(win ? GameActions.Win : GameActions.Fail) == 1, 300), "no outcome");
            // A loss stores nothing: the kill then finds what its frame left.
            kills.Add(stored.Snapshot());
            var panel = game.Host.Scene.FindFirst<WinnerPanelControl>()!;
            reward = win ? panel.totalRevenue : 0;
            // Through the reward's count into the wallet, which pays it in parts.
            game.Host.StepSeconds(WinnerPanelControl.DELAY + 1);
            Assert.True(game.Host.StepUntil(() => !panel.animatingReward && game.Happiness.amount == happiness + reward, 3000), "the reward was not paid");
            game.Host.StepSeconds(3);
            stored.Committed = null;
        }
        Assert.True(!win || reward > 0, "a win without a reward shows nothing here");
        Assert.NotEmpty(kills);

        for (var k = 0; k < kills.Count; k++)
        {
            var kill = kills[k];
            var won = kill.GetInt(LevelKey, 0) == 1;
            Assert.True(won == win || kill.GetInt(LevelKey, 0) == 0, "the level index went to " + kill.GetInt(LevelKey, 0));
            using var next = new Game(kill);
            next.Start();
            var at = " after a kill at commit " + (k + 1) + " of " + kills.Count + (won ? " (won)" : " (not won)");
            Assert.True(won ? Lifes.numLifes == lives : Lifes.numLifes == lives - 1, Lifes.numLifes + " lives of " + lives + at);
            Assert.True(next.Happiness.amount == happiness + (won ? reward : 0), next.Happiness.amount + " happiness of " + happiness + " and a reward of " + reward + at);
        }
    }

    /// <summary>The shipped scene on stored settings, headless, with the story seen and no lessons.</summary>
    private sealed class Game : IDisposable
    {
        private readonly List<GameActions> signals = new();

        public Game(IStoredSettings stored)
        {
            AssemblerFixture.ResetProcessState();
            Host = new HeadlessHost(new ApplicationOptions { Settings = stored, WallClock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 26, 12, 0, 0, TimeSpan.Zero)) });
            ContentServices.Attach(Host.App, ContentRoot.FindInRepository()!);
            Host.App.Scenes.LoadNow("Scenes/Main");
            LevelTutorials.Drop(Host.App);
            Bus = Host.Scene.FindFirst<Assembler>()!.dataBus;
            foreach (var action in Enum.GetValues<GameActions>()) Bus.OnSignal(action, (a, _) => signals.Add(a));
        }

        public HeadlessHost Host { get; }

        public IDataBus Bus { get; }

        public Wallet Happiness => Wallet.GetWallet(Wallet.CurrencyType.happiness, string.Empty);

        public int Count(GameActions action) => signals.Count(s => s == action);

        /// <summary>Steps until the modules have started, which charges a life a level still owes.</summary>
        public void Start()
        {
            Assert.True(Host.StepUntil(() => Count(GameActions.AllModulesInitialized) >= 1, 1200), "the game never started");
            Host.Step(2);
        }

        /// <summary>Waits for the first level, which a save with the story seen starts by itself: it presses nothing. The outcome the test measures is then sent as the level's own end sends it.</summary>
        public void Play() => Assert.True(Host.StepUntil(() => Count(GameActions.GameStarted) >= 1, 1200), "the level never started");

        public void Dispose()
        {
            Host.Dispose();
            AssemblerFixture.ResetProcessState();
        }
    }
}
