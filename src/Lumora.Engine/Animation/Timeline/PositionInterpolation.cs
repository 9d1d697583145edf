namespace Lumora.Engine.Animation.Timeline;

/// <summary>How a position track moves between two keys.</summary>
public enum PositionInterpolation
{
    Linear,

    /// <summary>Holds each key's position until the next key.</summary>
    Step,

    /// <summary>Eases out of each key and into the next.</summary>
    Smooth,
}
