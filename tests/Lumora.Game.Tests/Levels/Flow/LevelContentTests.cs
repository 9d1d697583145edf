using System.Text.RegularExpressions;
using Lumora.Engine.Content;
using Lumora.Game.Core.Levels;
using Lumora.Game.Needs;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// Every numbered level document of every house, checked against its house: the level's number
/// matches its name, each scheduled character has a template in the house's cast and a spawn
/// point, each need is there and belongs to the character it is scheduled on, a meal has a seat
/// marked for its eater, a toy or book asked for by name lies hidden in the house, and the goals
/// and objects it names load; a point that names no need finds one of its character's in the pool. The house counts at least the levels it holds.
/// </summary>
public sealed class LevelContentTests
{
    private static readonly Regex HouseFolder = new(@"^House(\d+)$", RegexOptions.CultureInvariant);
    private static readonly Regex Mark = new(@"""mark"":\s*""([^""]*)""", RegexOptions.CultureInvariant);
    private static readonly Regex Marks = new(@"""marks"":\s*\[([^\]]*)\]", RegexOptions.CultureInvariant);
    private static readonly Regex HiddenName = new(@"""objectName"":\s*""([^""]*)""", RegexOptions.CultureInvariant);
    private static readonly Regex NumLevels = new(@"""numLevels"":\s*(\d+)", RegexOptions.CultureInvariant);

    private static string Root => ContentRoot.FindInRepository()!;

    /// <summary>Every house with level documents, and each of its level numbers.</summary>
    public static IEnumerable<object[]> Levels()
    {
        foreach (var dir in Directory.GetDirectories(Root).OrderBy(d => d, StringComparer.Ordinal))
        {
            var match = HouseFolder.Match(Path.GetFileName(dir));
            if (!match.Success) continue;
            var house = int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            foreach (var number in House1BalanceTests.LevelNumbers(house)) yield return new object[] { house, number };
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachLevelNamesWhatItsHouseHolds(int house, int number)
    {
        var folder = "House" + house;
        var database = new ContentDatabase(Root);
        var level = database.Load<Level>(folder + "/Levels/Level" + number + ".asset");
        var houseText = File.ReadAllText(Path.Combine(Root, folder, "House.prefab.json"));
        var places = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in Mark.Matches(houseText)) places.Add(m.Groups[1].Value);
        foreach (Match m in Marks.Matches(houseText))
            foreach (var name in m.Groups[1].Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                places.Add(name.Trim('"'));
        var hidden = HiddenName.Matches(houseText).Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);

        Assert.Equal(number, level.levelNumber);
        Assert.True(level.levelTime > 0, "the level has no time");
        Assert.NotNull(level.mainTarget);
        Assert.All(level.additionalTargets, goal => Assert.NotNull(goal));
        // The second chance shows both fail lines, one under the other: one key twice reads as a stutter.
        Assert.All(level.additionalTargets.Prepend(level.mainTarget), goal => Assert.NotEqual(goal!.failReason, goal.universalFailReason));
        Assert.All(level.toInstantiate, template => Assert.NotNull(template));
        Assert.All(level.levelScripts, script => Assert.NotNull(script));
        Assert.All(level.needsPool, need => Assert.NotNull(need));
        Assert.NotEmpty(level.settings);
        foreach (var setting in level.settings)
        {
            var who = setting.character;
            Assert.True(File.Exists(Path.Combine(Root, folder, "Characters", who + ".prefab.json")), who + " is not in the cast of " + folder);
            Assert.Contains(who, places);
            foreach (var point in setting.points)
            {
                var need = point.need;
                // A point without a need draws one from the level's pool when it comes up.
                if (need is null)
                {
                    Assert.True(level.needsPool.Any(n => n is not null && n.Character == who), who + "'s point at " + point.time + " s names no need and the pool has none of " + who + "'s");
                    continue;
                }
                Assert.True(need.Character == who, need.Name + " is " + need.Character + "'s need, scheduled on " + who);
                Assert.InRange(point.time, 0f, level.levelTime);
                if (need is FoodNeed) Assert.True(places.Contains(who + "Food"), "no seat is marked " + who + "Food for " + need.Name);
                if (need is ToyNeed { toyName.Length: > 0 } toy) Assert.True(hidden.Contains(toy.toyName), "the toy " + toy.toyName + " is not hidden in " + folder);
                if (need is BookNeed { bookName.Length: > 0 } book) Assert.True(hidden.Contains(book.bookName), "the book " + book.bookName + " is not hidden in " + folder);
            }
        }

        var count = NumLevels.Match(houseText);
        Assert.True(count.Success && int.Parse(count.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= number, folder + " counts fewer levels than " + number);
    }
}
