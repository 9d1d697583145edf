namespace Lumora.Game.Core.States;

/// <summary>The game state "Initialize": the state the machine enters when the game states are set up.</summary>
public sealed class InitializeState : GameStateBase
{
    public override string? Name => "Initialize";

    public override string ToString() => "Initialize State";
}
