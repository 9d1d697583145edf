namespace Lumora.Game.Core.Singletons;

/// <summary>
/// A plain object of which the program holds one, created with its parameterless constructor on
/// first use of <see cref="Instance"/>, which then calls <see cref="Init"/>. It lives for the whole
/// process (across scene reloads) unless the derived class forgets it.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? instance;

    /// <summary>Set by <see cref="Init"/>.</summary>
    protected bool inited;

    public static T Instance
    {
        get
        {
            if (instance is not null) return instance;
            // Stored before Init, so an Init that reaches for the instance gets this one.
            instance = new T();
            instance.Init();
            return instance;
        }
    }

    /// <summary>True once an instance exists.</summary>
    public static bool Exists => instance is not null;

    public bool Inited => inited;

    /// <summary>Called once, when the instance is created; derived classes extend it and call the base.</summary>
    protected virtual void Init() => inited = true;

    /// <summary>Drops <paramref name="expected"/> when it is the instance: the next <see cref="Instance"/> creates a new one.</summary>
    protected static void ForgetInstance(T expected)
    {
        if (ReferenceEquals(instance, expected)) instance = null;
    }
}
