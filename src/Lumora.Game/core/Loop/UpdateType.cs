namespace Lumora.Game.Core.Loop;

/// <summary>How the game loop ticks an updatable. The numbers are authored data.</summary>
public enum UpdateType
{
    /// <summary>Not ticked.</summary>
    None = 0,

    /// <summary>Each frame with the engine's frame time multiplied by the game loop's time scale.</summary>
    Normal = 1,

    /// <summary>Each frame with the engine's unscaled frame time.</summary>
    Unscaled = 2,

    /// <summary>Once per fixed step with the fixed-step time.</summary>
    Fixed = 3,
}
