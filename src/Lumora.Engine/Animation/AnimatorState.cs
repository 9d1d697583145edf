namespace Lumora.Engine.Animation;

/// <summary>
/// A state of an <see cref="AnimatorController"/>: a named stretch of time of a given length that
/// plays once (holding its last values) or loops, with the tracks it drives, the events it fires
/// and the transitions that leave it.
/// </summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";

    /// <summary>Seconds; 0 for a state that only sets values.</summary>
    public float length;

    public bool loop;
    public List<AnimationTrack> tracks = new();
    public List<AnimationEventKey> events = new();
    public List<AnimatorTransition> transitions = new();
}
