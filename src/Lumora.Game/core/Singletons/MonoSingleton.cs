using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Core.Singletons;

/// <summary>
/// A component of which the running scene holds one. <see cref="Instance"/> finds it in the scene
/// of <see cref="Application.Current"/>, or creates an object named after the type's full name
/// with the component on it, and initialises it once. A destroyed instance, or one left from
/// another application, counts as absent. A second component of the type destroys itself (at the
/// end of the frame; its object stays). Derived classes that override <see cref="Awake"/> call
/// the base first.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    private static T? instance;

    /// <summary>Set by <see cref="Init"/>.</summary>
    protected bool inited;

    public static T Instance
    {
        get
        {
            if (IsUsable(instance)) return instance!;
            var app = Application.Current ?? throw new InvalidOperationException($"{typeof(T).Name} needs a running application.");
            instance = app.Scene.FindFirst<T>();
            // Adding the component registers it in its Awake.
            instance ??= (T)app.Scene.CreateObject(typeof(T).FullName ?? typeof(T).Name).AddComponent(typeof(T));
            if (!instance.inited) instance.Init();
            return instance;
        }
    }

    /// <summary>True when a usable instance is registered, without finding or creating one.</summary>
    public static bool Exists => IsUsable(instance);

    public bool Inited => inited;

    /// <summary>Called once per instance; derived classes extend it (for example to keep their object across scene loads) and call the base.</summary>
    protected virtual void Init() => inited = true;

    protected override void Awake()
    {
        if (!IsUsable(instance))
        {
            instance = (T)this;
            if (!inited) Init();
            return;
        }
        if (ReferenceEquals(instance, this)) return;
        CustomDebug.LogError("??????????????? Destroy " + this + " | " + GetHashCode() + " | " + instance!.GetHashCode());
        Scene?.Destroy(this);
    }

    private static bool IsUsable(T? candidate) =>
        candidate.IsAlive() && (candidate.Scene is null || Application.Current is null || candidate.Scene.Application == Application.Current);
}
