namespace Lumora.Engine.Animation;

/// <summary>What an <see cref="AnimationTrack"/> drives on its target object.</summary>
public enum AnimationTrackKind
{
    /// <summary>The object's own active flag: on while the curve reads 0.5 or more.</summary>
    Active,

    PositionX,
    PositionY,
    PositionZ,
    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>The opacity of the first <see cref="IAlphaTarget"/> on the object.</summary>
    Alpha,

    /// <summary>A float field of a component, named by <see cref="AnimationTrack.componentType"/> and <see cref="AnimationTrack.field"/>.</summary>
    Float,
}
