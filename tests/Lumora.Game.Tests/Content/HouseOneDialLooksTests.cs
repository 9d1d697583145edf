using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Widgets;

namespace Lumora.Game.Tests.Content;

/// <summary>
/// The shipped house 1 and its cast: a dial that shows work in progress (an appliance's, or the one a
/// character shows while busy) never looks like the dial of a waiting wish, as the two often stand
/// side by side over a character.
/// </summary>
public class HouseOneDialLooksTests
{
    [Fact]
    public void NoProgressDialSharesAPlateOrArcWithANeedDial()
    {
        var root = ContentRoot.FindInRepository();
        Assert.True(root is not null, "No content/ folder beside Lumora.sln");
        using var host = new HeadlessHost();
        var database = ContentServices.Attach(host.App, root!).Database;
        database.BeginSceneLoad();
        var cast = new[] { "Baby", "Daughter", "Husband", "Helen", "Courier" }
            .Select(n => database.Load<SceneObject>("House1/Characters/" + n + ".prefab")!.GetComponent<Character>()!)
            .ToList();
        var needDials = cast.Select(c => c.needTimer).OfType<TimerUI>().ToList();
        var house = database.Load<SceneObject>("House1/House.prefab")!;
        var workDials = cast.Select(c => c.prepareTimer).OfType<TimerUI>()
            .Concat(house.GetComponentsInChildren<TimerUI>(includeInactive: true).Where(t => t.SceneObject.Name != "NeedDial"))
            .ToList();
        Assert.NotEmpty(needDials);
        Assert.True(workDials.Count >= 6, $"only {workDials.Count} progress dials found");

        static IEnumerable<string> Looks(TimerUI dial) =>
            dial.phases.SelectMany(p => new[] { p.back?.Name, p.timer?.Name }).OfType<string>()
                .Append(dial.backSprite?.Sprite?.Name).Append(dial.timerSprite?.Sprite?.Name).OfType<string>();
        var needLooks = needDials.SelectMany(Looks).ToHashSet();
        var shared = workDials.SelectMany(d => Looks(d).Where(needLooks.Contains).Select(look => d.SceneObject.Parent?.Name + "/" + d.SceneObject.Name + ": " + look)).ToList();
        Assert.Empty(shared);
    }
}
