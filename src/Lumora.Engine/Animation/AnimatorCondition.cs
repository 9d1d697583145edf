namespace Lumora.Engine.Animation;

/// <summary>One condition of an <see cref="AnimatorTransition"/> on a parameter.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode;
}
