namespace Lumora.Engine.Animation.Timeline;

public enum TimelineTrackKind
{
    /// <summary>Switches its object on inside its intervals and off outside them.</summary>
    Activation,

    /// <summary>Moves its object (local position) through its keys.</summary>
    Position,

    /// <summary>Only carries markers.</summary>
    Signal,
}
