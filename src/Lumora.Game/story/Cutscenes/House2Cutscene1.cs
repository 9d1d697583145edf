namespace Lumora.Game.Story.Cutscenes;

/// <summary>
/// The intro of the second house's first level: the mother, the daughter and the husband arrive at
/// the new house (the timeline's figures, the real ones hidden). It ends as the level-15 intro
/// does, under its own flag ("House2Level1CutsceneWatched"), putting all three back.
/// </summary>
public sealed class House2Cutscene1 : Cutscene4
{
    public new const string WatchedKey = "House2Level1CutsceneWatched";

    protected override IReadOnlyList<string> Arriving { get; } = ["Mother", "Daughter", "Husband"];

    protected override string Key => WatchedKey;
}
