namespace Lumora.Engine.Animation;

/// <summary>
/// The definition an <see cref="Animator"/> plays: its states, parameters and the transitions
/// that may be taken from any state. A definition is data: animators never change it, and many
/// animators may share one.
/// <para>Not marked [Serializable] on purpose: template copies share a definition instead of
/// cloning it. It is meant to be loaded as a data asset (deriving from the content loader's
/// <c>DataAsset</c>); its nested records are plain [Serializable] data.</para>
/// </summary>
public sealed class AnimatorController : Lumora.Engine.Content.DataAsset
{
    public string name = "";

    /// <summary>The state an animator enters when it is created or enabled again; empty means the first state.</summary>
    public string defaultState = "";

    public List<AnimatorParameter> parameters = new();
    public List<AnimatorState> states = new();

    /// <summary>Transitions checked before the current state's own, whatever the current state is.</summary>
    public List<AnimatorTransition> anyStateTransitions = new();
}
