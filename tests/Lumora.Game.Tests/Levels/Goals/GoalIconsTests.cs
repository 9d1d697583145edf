/*
 * Checks by pixel colour that the icons of a goal tied to one character show that character's
 * face. Goals finds the goal prefabs on disk and makes each a theory row; the test loads the goal
 * and the character's figure through a headless host. Colours counts the opaque pixels of the head
 * and of both icons, and the head's two commonest colours must each fill at least 5% of each icon,
 * with Near allowing for slight shade differences. Goals that name no character pass without a
 * comparison.
 */
using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Levels.Goals;

namespace Lumora.Game.Tests.Levels.Goals;

/// <summary>
/// A goal about one member of the family shows who it is about: its icon, met or failed, carries
/// that person's face, the hair and skin of the figure's head in the house.
/// </summary>
public sealed class GoalIconsTests
{
    // Painted here, so their pixels can be read.
    private static readonly SpriteLibrary sprites = new(Path.Combine(ContentRoot.FindInRepository()!, "Sprites"), useAtlas: false);

    public static TheoryData<string> Goals()
    {
        var root = ContentRoot.FindInRepository()!;
        var goals = new TheoryData<string>();
        // Ordinal sorting gives the rows the same order whatever the file system or culture
        // returns.
        foreach (var folder in Directory.GetDirectories(root, "House*").OrderBy(f => f, StringComparer.Ordinal))
        {
            var own = Path.Combine(folder, "Goals");
            if (!Directory.Exists(own)) continue;
            // Only the last extension is cut: House1 with Smile.prefab.json gives
            // House1/Goals/Smile.prefab, the form Load is given.
            foreach (var file in Directory.GetFiles(own, "*.prefab.json").OrderBy(f => f, StringComparer.Ordinal))
                goals.Add(Path.GetFileName(folder) + "/Goals/" + Path.GetFileName(file)[..^".json".Length]);
        }
        return goals;
    }

    [Theory]
    [MemberData(nameof(Goals))]
    public void AGoalAboutSomeoneShowsTheirFace(string path)
    {
        using var host = new HeadlessHost();
        var services = ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        var content = services.Database;
        content.BeginSceneLoad();
        var goal = content.Load<SceneObject>(path).GetComponent<LevelTarget>();
        Assert.True(goal is not null, path + " holds no goal");
        var who = goal switch
        {
            NoYellowTarget n => n.character,
            CharacterLikesTarget c => c.character,
            _ => "",
        };
        if (string.IsNullOrEmpty(who)) return;
        var figure = content.Load<SceneObject>("House1/Characters/" + who + ".prefab").GetComponentInChildren<SkeletonPlayer>()!;
        var head = figure.sprites.First(s => s.Name.StartsWith("Figure/Head", StringComparison.Ordinal));
        var face = Colours(sprites.Get(head.Name)).OrderByDescending(p => p.Value).Take(2).Select(p => p.Key).ToList();
        // A head painted in a single colour would give one entry and weaken the check unnoticed.
        Assert.Equal(2, face.Count);
        foreach (var (what, icon) in new[] { ("icon", goal!.icon), ("failIcon", goal.failIcon) })
        {
            Assert.True(icon is not null, $"{path}: no {what}");
            var shown = Colours(sprites.Get(icon!.Name));
            // Only opaque pixels are in the total, so an icon's empty margin does not lower the
            // shares. An icon with none gives 0 / 0, which is NaN and fails the comparison below.
            var total = shown.Values.Sum();
            foreach (var colour in face)
            {
                var share = shown.Where(p => Near(p.Key, colour)).Sum(p => p.Value) / (float)total;
                Assert.True(share >= 0.05f, $"{path}: its {what} {icon!.Name} shows {share:P0} of {colour.ToHex()}, the colour of {who}'s {head.Name}");
            }
        }
    }

    /// <summary>
    /// Each channel may differ by up to 16: red 200 matches 216 but not 217.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        Math.Abs(a.R8 - b.R8) <= 16 && Math.Abs(a.G8 - b.G8) <= 16 && Math.Abs(a.B8 - b.B8) <= 16;

    // The opaque colours the sprite paints, with how many pixels each.
    private static Dictionary<Color, int> Colours(Sprite sprite)
    {
        var counts = new Dictionary<Color, int>();
        for (var x = 0; x < (int)sprite.Rect.Width; x++)
            for (var y = 0; y < (int)sprite.Rect.Height; y++)
            {
                // The sprite may be a part of a larger texture, so its own offset is added to each
                // position.
                var c = sprite.Texture.GetPixel((int)sprite.Rect.X + x, (int)sprite.Rect.Y + y);
                if (c.A8 < 250) continue;
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        return counts;
    }
}
