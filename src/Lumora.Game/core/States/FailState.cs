namespace Lumora.Game.Core.States;

/// <summary>The game state "Fail": meant for a lost level.</summary>
public sealed class FailState : GameStateBase
{
    public override string? Name => "Fail";

    public override string ToString() => "Fail State";
}
