namespace Lumora.Engine.Animation;

/// <summary>
/// A way from one state to another. A transition with <see cref="onEnd"/> is taken when the state
/// has played <see cref="exitTime"/> of its length (1: its end) and every condition holds; one
/// without it is taken as soon as every condition holds. Transitions are instant: the new state
/// starts at its beginning, and time left over in the frame goes on in it. A transition with
/// neither an end nor a condition is read as an end transition.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    /// <summary>The name of the state to go to.</summary>
    public string to = "";

    public bool onEnd;

    /// <summary>The point of the state's length (0..1 and beyond) at which an end transition is taken.</summary>
    public float exitTime = 1f;

    /// <summary>For transitions from any state: whether one may restart the state it leads to.</summary>
    public bool canTransitionToSelf = true;

    public List<AnimatorCondition> conditions = new();
}
