namespace Lumora.Engine.Animation;

/// <summary>A named trigger or bool of an <see cref="AnimatorController"/>.</summary>
[Serializable]
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterKind kind;

    /// <summary>The value a bool has when the animator is created or enabled again.</summary>
    public bool defaultBool;
}
