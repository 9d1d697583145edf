namespace Lumora.Game.Devtools.Cheats;

/// <summary>A level goal that a cheat can fail on purpose: it marks itself failed and signals the end of the level.</summary>
public interface IFailableGoal
{
    void ForceFail();
}
