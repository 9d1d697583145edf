using System.Globalization;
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
using Lumora.Game.Levels.Flow;
using Lumora.Game.Levels.Goals;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// House 1's levels 14 to 26 as shipped, played headless by the autoplayer in the shipped scene:
/// played well each is won with time and happiness to spare, left alone each is lost.
/// </summary>
public sealed class LateLevelsAutoplayTests : IDisposable
{
    private const int FramesPerSecond = 30;

    // Beyond the level's time: the last coins, and the panels after it.
    private const int ExtraFrames = FramesPerSecond * 30;

    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = GiftsTaken() });
    private readonly List<GameActions> signals = new();
    private readonly Random previousPlaceRandom = PointOfInterest.RandomSource;
    private readonly Random previousIdleRandom = Character.RandomSource;
    private readonly IDataBus bus;
    private readonly Xunit.Abstractions.ITestOutputHelper output;
    private float timeLeftAtTheEnd = float.NaN;

    public LateLevelsAutoplayTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        AssemblerFixture.ResetProcessState();
        ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        bus = host.Scene.FindFirst<Assembler>()!.dataBus;
        foreach (var action in new[] { GameActions.GameStarted, GameActions.Win, GameActions.Fail })
            bus.OnSignal(action, (a, _) => signals.Add(a));
        bus.OnSignal(GameActions.GameOver, (_, _) => timeLeftAtTheEnd = LevelController.Instance.TimeLeft());
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        PointOfInterest.RandomSource = previousPlaceRandom;
        Character.RandomSource = previousIdleRandom;
        AssemblerFixture.ResetProcessState();
    }

    public static TheoryData<int, int> LevelsAndSeeds()
    {
        var data = new TheoryData<int, int>();
        for (var level = 14; level <= 26; level++)
            foreach (var seed in new[] { 1, 42 })
                data.Add(level, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void PlayedWellTheLevelIsWonWithAMargin(int number, int seed)
    {
        var level = Play(number);
        var happiness = (HappinessTarget)level.mainTarget!;
        PointOfInterest.RandomSource = new Random(seed);
        Character.RandomSource = new Random(seed);
        var bot = new Autoplayer(Tap, seed);
        Assert.True(StartTheLevel(), "the level did not start");
        // The pool's picks too, so a run does not hang on the tests before it.
        TasksModule.instance!.Random = new Random(seed);

        for (var frame = 0; frame < MaxFrames(level) && !Decided(); frame++)
        {
            host.Step();
            bot.Think();
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {number} seed {seed}: happiness {happiness.score} of {happiness.targetScore}, {timeLeftAtTheEnd:0} s left, {bot.Taps} taps: ") + string.Join("; ", bot.Journal));
        Assert.Contains(GameActions.Win, signals);
        Assert.DoesNotContain(GameActions.Fail, signals);
        // The margin: a tenth of the target over it, so a small slip of the player still wins.
        Assert.InRange(happiness.score, happiness.targetScore + happiness.targetScore / 10, int.MaxValue);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(14)]
    [InlineData(19)]
    [InlineData(26)]
    public void LeftAloneTheLevelIsLost(int number)
    {
        var level = Play(number);
        Assert.True(StartTheLevel(), "the level did not start");

        Assert.True(host.StepUntil(Decided, MaxFrames(level)), "the level never ended");

        Assert.Contains(GameActions.Fail, signals);
        Assert.DoesNotContain(GameActions.Win, signals);
    }

    // The chapter gifts of levels 14, 18 and 25 are taken already: their claim on the menu is the gift bar's to test.
    private static MemoryStoredSettings GiftsTaken()
    {
        var settings = WatchedStory.Seen(new MemoryStoredSettings());
        for (var index = 0; index < 10; index++)
            settings.SetInt("GiftClaimed" + index.ToString(CultureInfo.InvariantCulture) + "_1", 1);
        return settings;
    }

    private static int MaxFrames(Level level) => (int)(level.levelTime * FramesPerSecond) + ExtraFrames;

    private Level Play(int number)
    {
        var level = ContentServices.Of(host.App)!.Database.Load<Level>(LevelController.LevelPath(1, number - 1));
        Assert.Equal(number, level.levelNumber);
        AutoplayLevels.PlayNext(bus, level);
        return level;
    }

    // The player presses Play on the menu (and Start on the start panel) until the level runs.
    private bool StartTheLevel() => host.StepUntil(() =>
    {
        AutoplayScreens.PressPlay(host.Scene);
        return signals.Contains(GameActions.GameStarted);
    }, 600);

    private bool Decided() => signals.Contains(GameActions.Win) || signals.Contains(GameActions.Fail);

    private void Tap(Vector3 world)
    {
        var screen = host.Scene.MainCamera!.WorldToScreenPoint(new Vector2(world.X, world.Y));
        new InputInjector(host).Tap(screen);
    }
}
