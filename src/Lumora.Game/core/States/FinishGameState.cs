namespace Lumora.Game.Core.States;

/// <summary>The game state "Finish": meant for the end of a level.</summary>
public sealed class FinishGameState : GameStateBase
{
    public override string? Name => "Finish";

    public override string ToString() => "Finish State";
}
