namespace Lumora.Engine.Animation;

/// <summary>
/// An event of a state: at <see cref="time"/> seconds into the state, the method named
/// <see cref="operation"/> is called on every component of the animator's object that has one.
/// The method's parameter decides what it receives: nothing, <see cref="stringArgument"/>,
/// <see cref="intArgument"/>, <see cref="floatArgument"/>, or the whole <see cref="AnimationEvent"/>.
/// </summary>
[Serializable]
public sealed class AnimationEventKey
{
    public float time;
    public string operation = "";
    public string stringArgument = "";
    public int intArgument;
    public float floatArgument;
}
