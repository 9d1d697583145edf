namespace Lumora.Engine.Animation.Timeline;

/// <summary>What a playing timeline does when it reaches its end.</summary>
public enum TimelineWrapMode
{
    /// <summary>Stays at the end, still playing, showing the last moment.</summary>
    Hold,

    /// <summary>Starts over from the beginning.</summary>
    Loop,

    /// <summary>Shows the last moment, then stops with its time back at 0.</summary>
    None,
}
