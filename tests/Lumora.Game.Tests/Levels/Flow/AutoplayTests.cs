using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Storage;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Goals;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>The shipped scene, headless, playing the autoplayer's sample level of house 1 through taps, to its end and through the soft reset.</summary>
public sealed class AutoplayTests : IDisposable
{
    // Two and a half minutes of game time: the level's two minutes and the panels after it.
    private const int MaxFrames = 30 * 150;

    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = new MemoryStoredSettings() });
    private readonly List<GameActions> signals = new();
    private readonly Random previousPlaceRandom = PointOfInterest.RandomSource;
    private readonly Random previousIdleRandom = Character.RandomSource;
    private readonly Level level;
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public AutoplayTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        AssemblerFixture.ResetProcessState();
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        var bus = host.Scene.FindFirst<Assembler>()!.dataBus;
        foreach (var action in new[] { GameActions.AllModulesInitialized, GameActions.GameStarted, GameActions.GameOver, GameActions.Win, GameActions.Fail, GameActions.Finish })
            bus.OnSignal(action, (a, _) => signals.Add(a));
        // The win stores the next level at once; house 1 has one level so far, so the sample level
        // stands in for it and the progress is put back before the reset loads the next one.
        bus.OnSignal(GameActions.Finish, (_, _) => LevelController.Instance.SetCurrentLevel(1, 0));
        level = AutoplayLevels.Load(host.App);
        AutoplayLevels.PlayNext(bus, level);
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        PointOfInterest.RandomSource = previousPlaceRandom;
        Character.RandomSource = previousIdleRandom;
        AssemblerFixture.ResetProcessState();
    }

    private HappinessTarget Happiness => (HappinessTarget)level.mainTarget!;

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void TheAutoplayerWinsTheSampleLevelWithAMarginAndTheSoftResetFollows(int seed)
    {
        PointOfInterest.RandomSource = new Random(seed);
        Character.RandomSource = new Random(seed);
        var bot = new Autoplayer(Tap, seed);
        Assert.True(host.StepUntil(() => signals.Contains(GameActions.GameStarted), 600), "the level did not start");

        for (var frame = 0; frame < MaxFrames && !Decided(); frame++)
        {
            host.Step();
            bot.Think();
        }

        output.WriteLine($"seed {seed}: {bot.Taps} taps, happiness {Happiness.score} of {Happiness.targetScore}: " + string.Join("; ", bot.Journal));
        Assert.Contains(GameActions.Win, signals);
        Assert.DoesNotContain(GameActions.Fail, signals);
        Assert.InRange(Happiness.score, Happiness.targetScore + 1, int.MaxValue);
        Assert.True(level.additionalTargets[0]!.IsAccomplished());
        Assert.Equal(1, LevelController.Instance.CurrentLevelIndex(1));

        var winner = host.Scene.FindFirst<WinnerPanelControl>()!;
        Assert.True(host.StepUntil(() => winner.IsOpen, 600), "the winner panel did not open");
        winner.ContinueButtonClick();
        Assert.True(host.StepUntil(() => signals.Count(s => s == GameActions.AllModulesInitialized) == 2, 600), "the soft reset did not follow the win");
        Assert.Equal(1, signals.Count(s => s == GameActions.Finish));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void IdlingLosesTheSampleLevel()
    {
        Assert.True(host.StepUntil(() => signals.Contains(GameActions.GameStarted), 600), "the level did not start");

        Assert.True(host.StepUntil(Decided, MaxFrames), "the level never ended");

        Assert.Contains(GameActions.Fail, signals);
        Assert.DoesNotContain(GameActions.Win, signals);
        Assert.Equal(0, LevelController.Instance.CurrentLevelIndex(1));
        var secondChance = host.Scene.FindFirst<SecondChancePanelControl>()!;
        Assert.True(host.StepUntil(() => secondChance.IsOpen, 600), "the second chance was not offered");
        secondChance.ExitButtonClick();
        var lose = host.Scene.FindFirst<LosePanel>()!;
        Assert.True(host.StepUntil(() => lose.IsOpen, 600), "the lose panel did not open");
        lose.EndGameBtnClick();
        Assert.True(host.StepUntil(() => signals.Contains(GameActions.Finish), 600), "the lost level never ended in the soft reset");
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    private bool Decided() => signals.Contains(GameActions.Win) || signals.Contains(GameActions.Fail);

    private void Tap(Vector3 world)
    {
        var screen = host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
        new InputInjector(host).Tap(screen);
    }
}
