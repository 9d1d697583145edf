using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;
using Lumora.Game.Levels.Flow;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// The whole road from an empty save, as a player taps it: the intro, the name prompt, every level
/// of house 1 in order with their lessons, dialogues, menus, start panels, gifts and winner panels,
/// then the map to house 2 and its levels. No error is logged on the way, nor a warning that means
/// a broken picture; one seed plays one game.
/// </summary>
public sealed class CampaignRoadTests : IDisposable
{
    private const int Seed = 42;

    // Every level's time and its lessons, with room for the screens between them.
    private const int FramesPerLevel = CampaignRoad.FramesPerSecond * 60 * 8;

    // The warnings of a picture that is not what it should be: a reward with nothing to fly, an
    // animation event that calls no one, a need group that lends a level nothing.
    private static readonly string[] BrokenPictures = { "No icon template to fly", "has no receiver", "holds no needs" };

    private readonly LogCapture log = new();
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public CampaignRoadTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    public void Dispose() => log.Dispose();

    [Fact]
    public void AFreshSaveIsPlayedThroughHouseOneAndTheMapIntoHouseTwoWithTapsAlone()
    {
        var house1 = House1BalanceTests.LevelNumbers(1).Count;
        var house2 = House1BalanceTests.LevelNumbers(2).Count;
        using var road = new CampaignRoad(Seed) { RecentLog = () => log.AllMessages.TakeLast(8) };

        var done = road.PlayUntil(() => road.Stored.GetInt("CurrentLevel_2", 0) >= house2, (house1 + house2) * FramesPerLevel);

        output.WriteLine(Table(road));
        Assert.True(done, "the road stopped after " + road.Wins + " levels won: " + road.Lock);
        Assert.Equal("Lena", road.Stored.GetString("SelectedMotherName", ""));
        Assert.Equal(house1, road.Stored.GetInt("CurrentLevel_1", 0));
        AssertCleanLog();
    }

    // The lessons followed as a person follows them: a look of seconds before each tap, the
    // finger's tip tapped where it is drawn, a tap beside it, a double click now and then. A
    // target under its own hint, or a tip beside its target, fails the road where it is met.
    [Theory]
    [InlineData(42)]
    [InlineData(1905)]
    public void AFreshSaveIsPlayedThroughBothHousesAtAPersonsPace(int seed)
    {
        var house1 = House1BalanceTests.LevelNumbers(1).Count;
        var house2 = House1BalanceTests.LevelNumbers(2).Count;
        using var road = new CampaignRoad(seed, personPace: true) { RecentLog = () => log.AllMessages.TakeLast(8) };

        var done = road.PlayUntil(() => road.Stored.GetInt("CurrentLevel_2", 0) >= house2, (house1 + house2) * FramesPerLevel);

        output.WriteLine(Table(road));
        Assert.True(done, "the road stopped after " + road.Wins + " levels won: " + road.Lock + "; lesson faults: " + string.Join(" | ", road.LessonFaults));
        Assert.Equal(house1, road.Stored.GetInt("CurrentLevel_1", 0));
        Assert.True(road.LessonFaults.Count == 0, "what a person stumbled on: " + string.Join(" | ", road.LessonFaults));
    }

    [Fact]
    public void TwoRoadsOfOneSeedTapTheSameJournal()
    {
        var first = PlayTheFirstLevels();
        var second = PlayTheFirstLevels();
        Assert.True(first.SequenceEqual(second), "the journals part at tap " + first.Zip(second).TakeWhile(p => p.First == p.Second).Count() + " of " + first.Count + "/" + second.Count);
    }

    // The intro, the name and the first two levels with their lessons.
    private static List<string> PlayTheFirstLevels()
    {
        using var road = new CampaignRoad(Seed);
        Assert.True(road.PlayUntil(() => road.Wins >= 2, 2 * FramesPerLevel), road.Lock);
        return road.Journal.Concat(road.Results.Select(r => r.Level + " " + r.Score + " " + r.TimeLeft.ToString("0.0", CultureInfo.InvariantCulture))).ToList();
    }

    private void AssertCleanLog()
    {
        // Past the last level of a house, the next one is looked up and missed: that is the house's end.
        var errors = log.Messages(LogLevel.Error).Where(m => !m.Contains("/Levels/Level", StringComparison.Ordinal) || !m.Contains(".asset", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, "errors on the road: " + string.Join(" | ", errors.Take(10)));
        var warnings = log.Messages(LogLevel.Warning);
        var broken = new List<string>();
        foreach (var text in BrokenPictures)
            broken.AddRange(warnings.Where(w => w.Contains(text, StringComparison.Ordinal)).Distinct().Take(5));
        Assert.True(broken.Count == 0, "broken pictures on the road: " + string.Join(" | ", broken));
    }

    private static string Table(CampaignRoad road)
    {
        var lines = new List<string> { "level | won | score | target | time left" };
        foreach (var r in road.Results)
            lines.Add(string.Join(" | ", r.Level, r.Won ? "yes" : "no", r.Score.ToString(CultureInfo.InvariantCulture), r.Target.ToString(CultureInfo.InvariantCulture), r.TimeLeft.ToString("0", CultureInfo.InvariantCulture)));
        return string.Join(Environment.NewLine, lines);
    }
}
