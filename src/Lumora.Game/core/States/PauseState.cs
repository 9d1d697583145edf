namespace Lumora.Game.Core.States;

/// <summary>The game state "Pause": reached from "Gameplay" while the pause button is pressed.</summary>
public sealed class PauseState : GameStateBase
{
    public override string? Name => "Pause";

    public override string ToString() => "Pause State";
}
