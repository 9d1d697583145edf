using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Levels;
using Lumora.Game.Needs;

namespace Lumora.Game.Tests.Content;

/// <summary>
/// The shipped house 1 against its levels: a hidden object found is gone for the rest of the level,
/// and a need that finds none of its kind left is served without the player doing anything, so the
/// house must hide at least as many objects of each kind as any level asks for.
/// </summary>
public class HouseOneHiddenObjectsTests
{
    [Fact]
    public void EveryLevelFindsAnObjectInTheHouseForEachOfItsBookToyAndTvNeeds()
    {
        var root = ContentRoot.FindInRepository();
        Assert.True(root is not null, "No content/ folder beside Lumora.sln");
        using var host = new HeadlessHost();
        var database = ContentServices.Attach(host.App, root!).Database;
        database.BeginSceneLoad();
        var house = database.Load<SceneObject>("House1/House.prefab")!;
        var hidden = house.GetComponentsInChildren<HiddenObject>(includeInactive: true)
            .Where(o => !string.IsNullOrEmpty(o.type))
            .GroupBy(o => o.type)
            .ToDictionary(g => g.Key, g => g.Count());

        var levels = database.LoadAll<Level>("House1/Levels");
        Assert.NotEmpty(levels);
        var lacking = new List<string>();
        foreach (var level in levels)
        {
            var asked = level.settings.SelectMany(s => s.points)
                .Select(p => (p.need as HiddenObjectNeed)?.category)
                .Where(c => !string.IsNullOrEmpty(c))
                .GroupBy(c => c!);
            foreach (var kind in asked)
                if (kind.Count() > hidden.GetValueOrDefault(kind.Key))
                    lacking.Add($"level {level.levelNumber} asks for {kind.Count()} of \"{kind.Key}\", the house hides {hidden.GetValueOrDefault(kind.Key)}");
        }
        Assert.Empty(lacking);
    }
}
