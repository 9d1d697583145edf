using Lumora.Engine.Hosting;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modules;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Repeat;

namespace Lumora.Game.Testing.Tutorials;

/// <summary>
/// For tests that play the shipped levels but are not about their tutorials: the scripted
/// tutorials are taken out of the levels of the scene load that has just begun, so play starts as
/// it would with the lessons over. Other level scripts stay. The content database keeps one copy
/// of each level per scene load, so this holds until the next scene load.
/// </summary>
public static class LevelTutorials
{
    /// <summary>Takes every <see cref="TutorialBase"/> out of the level scripts of house <paramref name="house"/>'s levels; call right after the scene load.</summary>
    public static void Drop(Application app, int house = 1) => RemoveScripts(app, house, script => script is TutorialBase);

    /// <summary>
    /// Takes the repeat finger hints out of house <paramref name="house"/>'s levels for this scene
    /// load: a test of a lesson sees only the lesson's own finger, not the hint of the next wish.
    /// </summary>
    public static void DropRepeatHints(Application app, int house = 1) => RemoveScripts(app, house, script => script is RepeatTutorialBase);

    /// <summary>
    /// Keeps only the scripted tutorials of the <paramref name="kept"/> kinds in house 1's levels for
    /// this scene load: a test of one lesson on a level that teaches two sees its own alone.
    /// </summary>
    public static void DropAllBut(Application app, params Type[] kept) =>
        RemoveScripts(app, 1, script => script is TutorialBase && Array.IndexOf(kept, script.GetType()) < 0);

    private static void RemoveScripts(Application app, int house, Predicate<ImplementerBase?> doomed)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (ContentServices.Of(app) is not { } content) return;
        var group = "House" + house.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/Levels";
        foreach (var level in content.Database.LoadAll<Level>(group))
            level.levelScripts.RemoveAll(doomed);
    }
}
