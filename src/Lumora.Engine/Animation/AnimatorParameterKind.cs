namespace Lumora.Engine.Animation;

public enum AnimatorParameterKind
{
    /// <summary>Set by <see cref="Animator.SetTrigger(string)"/>; stays set until a transition that needs it is taken, or it is reset.</summary>
    Trigger,

    Bool,
}
