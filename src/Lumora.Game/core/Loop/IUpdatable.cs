namespace Lumora.Game.Core.Loop;

/// <summary>Something the game loop (or the process clock) ticks.</summary>
public interface IUpdatable
{
    /// <summary>One tick with the elapsed seconds this updatable is due.</summary>
    void OnUpdate(float deltaTime);

    /// <summary>How it wants to be ticked; asked anew on every tick, so it may change.</summary>
    UpdateType UpdateType { get; }

    /// <summary>The delta of the last tick.</summary>
    float DeltaTime { get; }
}
