namespace Lumora.Engine.Animation;

public enum AnimatorConditionMode
{
    /// <summary>The trigger is set; taking the transition resets it.</summary>
    Trigger,

    IsTrue,
    IsFalse,
}
