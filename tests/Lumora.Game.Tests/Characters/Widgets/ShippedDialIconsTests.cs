using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Widgets;

namespace Lumora.Game.Tests.Characters.Widgets;

/// <summary>
/// Every wish the houses ship, shown on the dial of the one who wishes it, as the level shows it:
/// its icon lies inside the dial and in its middle, whatever size and pivot its picture has.
/// </summary>
public sealed class ShippedDialIconsTests
{
    public static TheoryData<string> Needs()
    {
        var root = ContentRoot.FindInRepository()!;
        var needs = new TheoryData<string>();
        foreach (var house in new[] { "House1", "House2" })
        {
            var folder = Path.Combine(root, house, "Needs");
            if (!Directory.Exists(folder)) continue;
            foreach (var file in Directory.GetFiles(folder, "*.prefab.json").OrderBy(f => f, StringComparer.Ordinal))
                needs.Add(house + "/Needs/" + Path.GetFileName(file)[..^".json".Length]);
        }
        return needs;
    }

    [Theory]
    [MemberData(nameof(Needs))]
    public void TheWishesIconSitsInsideItsDial(string path)
    {
        using var host = new HeadlessHost();
        var content = ContentServices.Attach(host.App, ContentRoot.FindInRepository()!).Database;
        content.BeginSceneLoad();
        var need = content.Load<SceneObject>(path).GetComponent<Need>();
        Assert.True(need is not null, path + " holds no wish");
        if (need!.settings.icon is not { } icon) return;
        var house = path[..path.IndexOf('/')];
        var character = "Characters/" + need.settings.character + ".prefab";
        var template = content.TryLoad<SceneObject>(house + "/" + character, out var own) ? own : content.Load<SceneObject>("House1/" + character);
        var figure = host.Scene.Instantiate(template);
        // The mother's own sleep shows its dial on the bed, not over her.
        if (figure.GetComponentsInChildren<TimerUI>(true).FirstOrDefault(t => t.SceneObject.Name == "NeedTimer") is not { } dial) return;
        dial.Show(icon, need.settings.scale);
        // The dial's pop as it appears is over.
        host.Step(60);

        Assert.True(dial.backSprite!.TryGetWorldBounds(out var back), "the dial draws no back");
        Assert.True(dial.iconSprite!.TryGetWorldBounds(out var drawn), "the dial draws no icon");
        var tolerance = back.Width * 0.02f;
        Assert.True(drawn.X >= back.X - tolerance && drawn.XMax <= back.XMax + tolerance && drawn.Y >= back.Y - tolerance && drawn.YMax <= back.YMax + tolerance,
            $"{icon.Name} at {drawn} sticks out of the dial at {back}");
        var off = Vector2.Distance(drawn.Center, back.Center);
        Assert.True(off <= back.Width * 0.1f, $"{icon.Name}'s middle lies {off:0.00} off the dial's middle ({drawn} in {back})");
    }
}
