namespace Lumora.Engine.Animation.Timeline;

public enum TimelineUpdateMode
{
    /// <summary>Plays on scaled engine time.</summary>
    Scaled,

    /// <summary>Plays on real time, also while the engine time scale is 0.</summary>
    Unscaled,

    /// <summary>Never moves by itself: the game sets the time, delivers markers and evaluates.</summary>
    Manual,
}
