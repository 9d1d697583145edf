namespace Lumora.Game.Levels.Goals;

/// <summary>The empty goal: always met, never waiting.</summary>
public sealed class NoTarget : LevelTarget
{
    public override void Reset()
    {
        score = 0;
        RequestCurrentLevel();
    }
}
