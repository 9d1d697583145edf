namespace Lumora.Engine.Animation;

/// <summary>A snapshot of an <see cref="Animator"/>'s current state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, int nameHash, float length, float normalizedTime, bool loop)
    {
        Name = name;
        NameHash = nameHash;
        Length = length;
        NormalizedTime = normalizedTime;
        Loop = loop;
    }

    /// <summary>False when the animator has no state (no definition, or one without states).</summary>
    public bool IsValid => Name is not null;

    public string Name { get; }

    /// <summary><see cref="Animator.StringToHash"/> of the name.</summary>
    public int NameHash { get; }

    /// <summary>The state's length in seconds.</summary>
    public float Length { get; }

    /// <summary>
    /// Time in the state over its length: 0 at the start, 1 at the end; a looping state counts on
    /// (2.5 is half-way through its third pass) and so does a single-shot state held at its end.
    /// </summary>
    public float NormalizedTime { get; }

    public bool Loop { get; }

    public bool IsName(string name) => Name == name;
}
