namespace Lumora.Engine.Animation;

/// <summary>
/// What a method that takes the whole event receives when an animation event fires: the event's
/// values and where it came from. One instance per event of an animator, reused each time it fires.
/// </summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(Animator animator, string stateName, AnimationEventKey key)
    {
        Animator = animator;
        StateName = stateName;
        FunctionName = key.operation ?? "";
        Time = key.time;
        StringParameter = key.stringArgument ?? "";
        IntParameter = key.intArgument;
        FloatParameter = key.floatArgument;
        Call = new OperationCall(FunctionName, StringParameter, IntParameter, FloatParameter, this);
    }

    public Animator Animator { get; }

    public string StateName { get; }

    public string FunctionName { get; }

    /// <summary>Seconds into the state.</summary>
    public float Time { get; }

    public string StringParameter { get; }

    public int IntParameter { get; }

    public float FloatParameter { get; }

    internal OperationCall Call { get; }

    /// <summary>Set after the first "no receiver" warning, so a looping state does not repeat it.</summary>
    internal bool WarnedNoReceiver { get; set; }
}
