namespace Lumora.Engine.Animation;

/// <summary>
/// The definition an <see cref="Animator"/> plays: its states, parameters and the transitions
/// that may be taken from any state. A definition is data: animators never change it, and many
/// animators may share one.
/// </summary>
[Serializable]
public sealed class AnimatorController
{
    public string name = "";

    /// <summary>The state an animator enters when it is created or enabled again; empty means the first state.</summary>
    public string defaultState = "";

    public List<AnimatorParameter> parameters = new();
    public List<AnimatorState> states = new();

    /// <summary>Transitions checked before the current state's own, whatever the current state is.</summary>
    public List<AnimatorTransition> anyStateTransitions = new();
}
