namespace Lumora.Engine.Input;

/// <summary>What a touch did this frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame (it may also have moved).</summary>
    Began,

    /// <summary>The finger moved this frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move this frame.</summary>
    Stationary,

    /// <summary>The finger lifted; the touch is gone next frame.</summary>
    Ended,

    /// <summary>The system took the touch away (the window lost the pointer); gone next frame.</summary>
    Canceled,
}
