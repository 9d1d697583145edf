using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Flow;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The simpler start panel: levels 1 to 4 of any house skip it (the number read from the level
/// flow's loaded level); it sends no open or close signals and keeps its goal row as authored.
/// Like the start panel it never starts a level without a life.
/// </summary>
public sealed class BoostersInfoPanelControl : StartPanelBase
{
    /// <summary>The last level of a house that starts without the panel.</summary>
    public const int LastSkippedLevel = 4;

    public override bool Skips(int levelNumber, int houseIndex) => levelNumber <= LastSkippedLevel;

    protected override Level? LevelToStart() => TasksModule.instance?.loadedLevel ?? base.LevelToStart();
}
