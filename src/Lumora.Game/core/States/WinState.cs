namespace Lumora.Game.Core.States;

/// <summary>The game state "Win": meant for a won level.</summary>
public sealed class WinState : GameStateBase
{
    public override string? Name => "Win";

    public override string ToString() => "Win State";
}
