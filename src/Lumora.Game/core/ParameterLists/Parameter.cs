namespace Lumora.Game.Core.ParameterLists;

/// <summary>
/// The keys of the editor-set parameter lists on objects, templates and upgrades. The numbers are
/// authored data and never change.
/// </summary>
public enum Parameter
{
    /// <summary>The result of a name lookup out of range.</summary>
    None = 0,

    /// <summary>A sprite.</summary>
    Icon = 1,

    /// <summary>Seconds, as a float.</summary>
    PrepareTime = 2,

    /// <summary>Seconds, as a float (the workshop reads it as an integer).</summary>
    WaitTime = 3,

    /// <summary>Happiness points, an integer.</summary>
    Happiness = 4,

    /// <summary>The position reference of a scene object.</summary>
    Position = 5,

    /// <summary>An object template.</summary>
    Prefab = 6,

    Image = 7,
    Image1 = 8,
    Image2 = 9,

    /// <summary>A scene object.</summary>
    TargetObject = 10,

    /// <summary>A position reference or a scene object.</summary>
    StandPoint = 11,

    Speed = 12,

    /// <summary>An index into the engine's list of sorting layers.</summary>
    SortingLayer = 13,

    /// <summary>The sorting order within the layer.</summary>
    SortingOrder = 14,

    /// <summary>Where a need's countdown is shown.</summary>
    WaitTimerPosition = 15,

    /// <summary>Where a process countdown is shown.</summary>
    ProcessTimerPosition = 16,

    /// <summary>A list of sprites, or a sprite-drawing component.</summary>
    Data = 17,

    Flip = 18,

    /// <summary>Read as an integer, written as a float by a cutscene command.</summary>
    Direction = 19,

    Version = 20,

    /// <summary>On an upgrade: true when it is applied as news, so the object shows the change with a transition, then clears it.</summary>
    Animate = 21,
}
