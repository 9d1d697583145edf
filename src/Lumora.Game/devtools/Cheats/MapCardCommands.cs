using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Levels.Screens;

namespace Lumora.Game.Devtools.Cheats;

/// <summary>
/// The map's by-hand looks, for a developer checking the cards: each works on the box at the middle
/// of the map's list (the map is opened first) and logs and skips when there is none to work on.
/// </summary>
public static class MapCardCommands
{
    /// <summary>The rows of the panel's "Map" page: label, button caption, command.</summary>
    public static readonly IReadOnlyList<(string Label, string Caption, Action<Scene?> Run)> Rows = new (string, string, Action<Scene?>)[]
    {
        ("Centred house card", "Show open", scene => OnCard(scene, c => c.SetOpenCard())),
        ("Centred house card", "Show complete", scene => OnCard(scene, c => c.SetCompleteCard())),
        ("Centred house card", "Show closed", scene => OnCard(scene, c => c.SetCloseCard())),
        ("Centred house card", "Select", scene => OnCard(scene, c => c.SelectCard())),
        ("Centred house card", "Toggle shown", scene => OnCard(scene, c => c.ToggleShown())),
        ("Centred house card", "Random progress", scene => OnCard(scene, c => c.ShowRandomProgress())),
        ("Centred separator", "Toggle shown", scene => OnBox(scene, b => b.separator, s => s.ToggleShown())),
        ("Centred box", "Swap card and separator", scene => OnBox(scene, b => b, b => b.SwapShown())),
    };

    /// <summary>The box at the middle of the map's list, or none.</summary>
    public static MapElementListBox? CentredBox(Scene? scene) =>
        scene?.FindFirst<CustomCircularScrollingList>()?.CenteredBox;

    private static void OnCard(Scene? scene, Action<HouseCard> run) => OnBox(scene, b => b.houseCard, run);

    private static void OnBox<T>(Scene? scene, Func<MapElementListBox, T?> part, Action<T> run) where T : Component
    {
        if (CentredBox(scene) is not { } box || part(box) is not { } target || !target.IsAlive())
        {
            Log.Warning("[CHEATS] The map shows no " + typeof(T).Name + " in the middle; open the map first");
            return;
        }
        run(target);
    }
}
