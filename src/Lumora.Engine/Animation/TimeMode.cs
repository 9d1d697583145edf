namespace Lumora.Engine.Animation;

/// <summary>Which engine clock advances an animation.</summary>
public enum TimeMode
{
    /// <summary>Scaled engine time: stops while the engine time scale is 0.</summary>
    Scaled,

    /// <summary>Real frame time, whatever the time scale: for panels shown while the game is paused.</summary>
    Unscaled,
}
