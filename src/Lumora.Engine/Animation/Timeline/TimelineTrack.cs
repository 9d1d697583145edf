namespace Lumora.Engine.Animation.Timeline;

/// <summary>
/// One track of a <see cref="TimelineDefinition"/>, bound to the object at <see cref="path"/>: a
/// '/'-separated path below the player's object, else from the scene's root; empty for the player's
/// own object. Which of the lists matter depends on <see cref="kind"/>; every kind may carry markers.
/// </summary>
[Serializable]
public sealed class TimelineTrack
{
    public string name = "";
    public TimelineTrackKind kind;
    public string path = "";

    /// <summary>For activation tracks: when the object is on.</summary>
    public List<ActivationInterval> intervals = new();

    /// <summary>For position tracks: the local positions over time, in time order.</summary>
    public List<PositionKey> keys = new();

    public PositionInterpolation interpolation = PositionInterpolation.Linear;
    public List<TimelineMarker> markers = new();
}
