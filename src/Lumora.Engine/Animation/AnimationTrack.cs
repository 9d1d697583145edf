namespace Lumora.Engine.Animation;

/// <summary>
/// One animated value of a state: a curve over the state's time (seconds) applied to an object found
/// by <see cref="path"/> below the animator's object ('/'-separated child names; empty for the
/// animator's own object). Positions and scales are local.
/// </summary>
[Serializable]
public sealed class AnimationTrack
{
    public string path = "";
    public AnimationTrackKind kind;

    /// <summary>For <see cref="AnimationTrackKind.Float"/>: the component's type name (simple or full).</summary>
    public string componentType = "";

    /// <summary>For <see cref="AnimationTrackKind.Float"/>: the name of the float field.</summary>
    public string field = "";

    public AnimationCurve curve = new();
}
