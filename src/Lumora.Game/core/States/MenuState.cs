namespace Lumora.Game.Core.States;

/// <summary>The game state "Menu": the state the machine is set to at every <c>AllModulesInitialized</c>.</summary>
public sealed class MenuState : GameStateBase
{
    /// <summary>Whether a level may start from the menu; made here, read by nothing yet.</summary>
    public Condition canStartGame { get; } = new();

    public override string? Name => "Menu";

    public override string ToString() => "Menu State";
}
