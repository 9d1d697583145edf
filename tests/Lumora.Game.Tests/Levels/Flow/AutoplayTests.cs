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
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// The shipped scene, headless, playing the autoplayer's levels of house 1 through taps, to their
/// end and through the soft reset: the sample level (the baby's meal, the husband's repair) with
/// goals, the kitchen sample level and the family level (a cartoon, homework help, lemonades) with
/// goals, the level of test-only fetch needs, and the level of the baby's care.
/// </summary>
public sealed class AutoplayTests : IDisposable
{
    private const int FramesPerSecond = 30;

    // Beyond the level's time: the last coins, and the panels after it.
    private const int ExtraFrames = FramesPerSecond * 30;

    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = WatchedStory.Seen(new MemoryStoredSettings()) });
    private readonly List<GameActions> signals = new();
    private readonly Random previousPlaceRandom = PointOfInterest.RandomSource;
    private readonly Random previousIdleRandom = Character.RandomSource;
    private readonly IDataBus bus;
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public AutoplayTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        AssemblerFixture.ResetProcessState();
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        bus = host.Scene.FindFirst<Assembler>()!.dataBus;
        foreach (var action in new[] { GameActions.AllModulesInitialized, GameActions.GameStarted, GameActions.GameOver, GameActions.Win, GameActions.Fail, GameActions.Finish })
            bus.OnSignal(action, (a, _) => signals.Add(a));
        // The win stores the next level at once; house 1 has one level so far, so the sample level
        // stands in for it and the progress is put back before the reset loads the next one.
        bus.OnSignal(GameActions.Finish, (_, _) => LevelController.Instance.SetCurrentLevel(1, 0));
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        PointOfInterest.RandomSource = previousPlaceRandom;
        Character.RandomSource = previousIdleRandom;
        AssemblerFixture.ResetProcessState();
    }

    [Theory]
    [InlineData(AutoplayLevels.House1SampleWithGoals, 1)]
    [InlineData(AutoplayLevels.House1SampleWithGoals, 7)]
    [InlineData(AutoplayLevels.House1SampleWithGoals, 42)]
    [InlineData(AutoplayLevels.House1SampleWithGoals, 2026)]
    [InlineData(AutoplayLevels.House1Sample, 1)]
    [InlineData(AutoplayLevels.House1Sample, 7)]
    [InlineData(AutoplayLevels.House1Sample, 42)]
    [InlineData(AutoplayLevels.House1KitchenWithGoals, 1)]
    [InlineData(AutoplayLevels.House1KitchenWithGoals, 7)]
    [InlineData(AutoplayLevels.House1KitchenWithGoals, 42)]
    [InlineData(AutoplayLevels.House1Family, 1)]
    [InlineData(AutoplayLevels.House1Family, 7)]
    [InlineData(AutoplayLevels.House1Family, 42)]
    public void TheAutoplayerWinsTheSampleLevelWithAMarginAndTheSoftResetFollows(string path, int seed)
    {
        var (level, happiness, bot) = PlayWell(path, seed);
        output.WriteLine($"{path} seed {seed}: {bot.Taps} taps, happiness {happiness.score} of {happiness.targetScore}: " + string.Join("; ", bot.Journal));
        Assert.Contains(GameActions.Win, signals);
        Assert.DoesNotContain(GameActions.Fail, signals);
        Assert.InRange(happiness.score, happiness.targetScore + 1, int.MaxValue);
        Assert.True(level.additionalTargets[0]!.IsAccomplished());
        Assert.Equal(1, LevelController.Instance.CurrentLevelIndex(1));

        var winner = host.Scene.FindFirst<WinnerPanelControl>()!;
        Assert.True(host.StepUntil(() => winner.IsOpen, 600), "the winner panel did not open");
        Assert.True(host.StepUntil(() => AutoplayScreens.Press(host.Scene, winner, nameof(WinnerPanelControl.ContinueButtonClick), Tap), 600), "the winner panel's Continue was never drawn");
        Assert.True(host.StepUntil(() => signals.Count(s => s == GameActions.AllModulesInitialized) == 2, 600), "the soft reset did not follow the win");
        Assert.Equal(1, signals.Count(s => s == GameActions.Finish));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void TheAutoplayerWinsTheBabysCareLevel(int seed)
    {
        var (_, happiness, bot) = PlayWell(AutoplayLevels.House1Baby, seed);
        output.WriteLine($"seed {seed}: {bot.Taps} taps, happiness {happiness.score} of {happiness.targetScore}: " + string.Join("; ", bot.Journal));
        Assert.Contains(GameActions.Win, signals);
        Assert.InRange(happiness.score, happiness.targetScore, int.MaxValue);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(AutoplayLevels.House1SampleWithGoals)]
    [InlineData(AutoplayLevels.House1Sample)]
    [InlineData(AutoplayLevels.House1KitchenWithGoals)]
    public void IdlingLosesTheSampleLevel(string path)
    {
        var level = Play(path);
        Assert.True(StartTheLevel(), "the level did not start");

        Assert.True(host.StepUntil(Decided, MaxFrames(level)), "the level never ended");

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

    // The lose panel hides a failed goal's slot that has no icon: the goals of the sample levels and of
    // the shipped levels that ask for no red need theirs.
    [Theory]
    [InlineData(AutoplayLevels.House1SampleWithGoals)]
    [InlineData(AutoplayLevels.House1KitchenWithGoals)]
    [InlineData(AutoplayLevels.House1Family)]
    [InlineData("House1/Levels/Level19.asset")]
    [InlineData("House1/Levels/Level21.asset")]
    public void EveryExtraGoalOfTheSampleLevelsHasTheIconsOfItsOutcomes(string path)
    {
        var level = path.StartsWith("House1/Levels/Level", StringComparison.Ordinal)
            ? ContentServices.Of(host.App)!.Database.Load<Level>(path)
            : AutoplayLevels.Load(host.App, path);

        Assert.NotEmpty(level.additionalTargets);
        Assert.All(level.additionalTargets, goal => Assert.True(goal!.winIcon is not null && goal.failIcon is not null, goal.SceneObject.Name + " has no icon for an outcome"));
    }

    private static int MaxFrames(Level level) => (int)(level.levelTime * FramesPerSecond) + ExtraFrames;

    private Level Play(string path)
    {
        var level = AutoplayLevels.Load(host.App, path);
        AutoplayLevels.PlayNext(bus, level);
        return level;
    }

    // The player presses Play on the menu (and Start on the start panel) until the level runs.
    private bool StartTheLevel() => host.StepUntil(() =>
    {
        AutoplayScreens.PressPlay(host.Scene, Tap);
        return signals.Contains(GameActions.GameStarted);
    }, 600);

    // The autoplayer, seeded as the level's own randomness, plays the level to its end (or its time).
    private (Level Level, HappinessTarget Happiness, Autoplayer Bot) PlayWell(string path, int seed)
    {
        var level = Play(path);
        var happiness = (HappinessTarget)level.mainTarget!;
        PointOfInterest.RandomSource = new Random(seed);
        Character.RandomSource = new Random(seed);
        var bot = new Autoplayer(Tap, seed);
        Assert.True(StartTheLevel(), "the level did not start");

        for (var frame = 0; frame < MaxFrames(level) && !Decided(); frame++)
        {
            host.Step();
            bot.Think();
        }

        return (level, happiness, bot);
    }

    private bool Decided() => signals.Contains(GameActions.Win) || signals.Contains(GameActions.Fail);

    private void Tap(Vector3 world)
    {
        var screen = host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
        new InputInjector(host).Tap(screen);
    }
}
