namespace Lumora.Game.Core.States;

/// <summary>The game state "Gameplay": meant for a level in play; nothing switches to it yet.</summary>
public sealed class GameplayState : GameStateBase
{
    public override string? Name => "Gameplay";

    public override string ToString() => "Gameplay State";
}
