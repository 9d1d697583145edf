using Lumora.Engine.Storage;

namespace Lumora.Game.Testing.Story;

/// <summary>
/// The story as already seen: the intros and the level dialogues of the first two houses, and a
/// mother's name, so a save that is not about the story goes straight from a level start to play.
/// </summary>
public static class WatchedStory
{
    /// <summary>The name a test's mother gets when none is stored.</summary>
    public const string MotherName = "Anna";

    private const int Houses = 2, LevelsPerHouse = 40;

    /// <summary>
    /// Stores every intro and level dialogue as watched and, unless one is stored or
    /// <paramref name="motherName"/> is none, a mother's name (without one the first level still
    /// asks for it); returns <paramref name="settings"/>.
    /// </summary>
    public static T Seen<T>(T settings, string? motherName = MotherName) where T : IStoredSettings
    {
        foreach (var intro in new[] { "Level1CutsceneWatched", "Level15CutsceneWatched", "House2Level1CutsceneWatched" }) settings.SetInt(intro, 1);
        for (var house = 1; house <= Houses; house++)
            for (var level = 1; level <= LevelsPerHouse; level++)
                settings.SetInt("SkipDialogue_" + house + "_" + level, 1);
        if (motherName is not null && string.IsNullOrEmpty(settings.GetString("SelectedMotherName", ""))) settings.SetString("SelectedMotherName", motherName);
        return settings;
    }
}
