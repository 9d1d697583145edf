using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Library.Helpers;

namespace Lumora.Game.Core.Library.SelfInstancing;

public abstract partial class SelfInstancedBehaviour
{
    /// <summary>
    /// The start-up pass; the engine runs it once per application (nothing else needs to call it).
    /// For each concrete, non-generic subclass in the class registry's order: the instance is
    /// found or made (<see cref="CreateSelfInstance(Type)"/>), <see cref="Initialize"/> runs at once
    /// and <see cref="OnLaunch"/> one frame later. A type whose creation or initialisation fails
    /// is logged and the others still get theirs.
    /// </summary>
    public static void CreateInstances()
    {
        if (Application.Current is not { } app)
        {
            Log.Error("[SelfInstanced] No application is running; no instances were made");
            return;
        }
        CreateInstances(app.Scene);
    }

    /// <summary>
    /// Finds or makes the instance of one type, calling neither <see cref="Initialize"/> nor
    /// <see cref="OnLaunch"/>: an active component of exactly that type in the scene is used
    /// whatever its flags; otherwise a bare object named after the type is made, and dropped again
    /// when <see cref="ShouldCreateSelfInstanceAutomatically"/> is false (answer null), or replaced by a
    /// copy of the registered template when <see cref="ShouldBeCreatedFromTemplate"/> is true and
    /// one is registered.
    /// </summary>
    public static SelfInstancedBehaviour? CreateSelfInstance(Type type) => CreateSelfInstance(type, RequireScene());

    /// <summary>As <see cref="CreateSelfInstance(Type)"/>, taking from a template copy the component of exactly <typeparamref name="T"/>.</summary>
    public static T? CreateSelfInstance<T>() where T : SelfInstancedBehaviour => CreateSelfInstance(typeof(T), RequireScene()) as T;

    /// <summary>The template registered under the type's full name, or null.</summary>
    public static SceneObject? GetTemplate(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return SelfInstancedTemplates.Instance.TryGetValue(TemplateKey(type), out var template) && template.IsAlive() ? template : null;
    }

    /// <summary>A new root object in the running scene, named after the type's simple name, carrying one component of that type.</summary>
    public static SceneObject CreateEmpty(Type type) => CreateEmpty(type, RequireScene());

    internal static void CreateInstances(Scene scene)
    {
        foreach (var type in typeof(SelfInstancedBehaviour).GetImplementations())
        {
            if (type.IsAbstract || type.ContainsGenericParameters) continue;
            try
            {
                var instance = CreateSelfInstance(type, scene);
                if (instance is null) continue;
                instance.Initialize();
                instance.Launch();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[SelfInstanced] Starting {type.FullName}");
            }
        }
    }

    internal static SelfInstancedBehaviour? CreateSelfInstance(Type type, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(SelfInstancedBehaviour).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
            throw new ArgumentException($"'{type.FullName}' is not a concrete self-instancing component type.", nameof(type));

        if (FindActive(scene, type) is { } existing) return existing;

        var bare = CreateEmpty(type, scene);
        var component = (SelfInstancedBehaviour)bare.GetComponent(type)!;
        if (!component.ShouldCreateSelfInstanceAutomatically)
        {
            scene.DestroyImmediate(bare);
            return null;
        }
        if (!component.ShouldBeCreatedFromTemplate) return component;
        if (GetTemplate(type) is not { } template) return component;

        var copy = scene.Instantiate(template);
        if (FindOnCopy(copy, type) is not { } fromTemplate)
        {
            Log.Error($"[SelfInstanced] The template '{template.Name}' registered for {TemplateKey(type)} has no self-instancing component; a bare object is used");
            scene.DestroyImmediate(copy);
            return component;
        }
        scene.DestroyImmediate(bare);
        return fromTemplate;
    }

    private static SceneObject CreateEmpty(Type type, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(type);
        var o = scene.CreateObject(type.Name);
        o.AddComponent(type);
        return o;
    }

    // The namespace and the simple name, joined by '.' (nested types too, unlike Type.FullName).
    private static string TemplateKey(Type type) => string.IsNullOrEmpty(type.Namespace) ? type.Name : type.Namespace + "." + type.Name;

    private static Scene RequireScene() =>
        Application.Current?.Scene ?? throw new InvalidOperationException("No application is running.");

    // Exactly the type: a subclass in the scene is the instance of its own type, not of its base's.
    private static SelfInstancedBehaviour? FindActive(Scene scene, Type type)
    {
        foreach (var root in scene.Roots)
            if (FindActive(root, type) is { } found) return found;
        return null;
    }

    private static SelfInstancedBehaviour? FindActive(SceneObject o, Type type)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed || o.DestroyPending) return null;
        foreach (var c in o.Components)
            if (c.GetType() == type && !c.IsDestroyed && !c.DestroyPending) return (SelfInstancedBehaviour)c;
        foreach (var child in o.Children)
            if (FindActive(child, type) is { } found) return found;
        return null;
    }

    // The component of exactly the type, else the first self-instancing one, root first.
    private static SelfInstancedBehaviour? FindOnCopy(SceneObject copy, Type type)
    {
        var all = copy.GetComponentsInChildren<SelfInstancedBehaviour>(includeInactive: true);
        foreach (var c in all)
            if (c.GetType() == type) return c;
        return all.Length > 0 ? all[0] : null;
    }

    [StartupHook]
    private static void CreateInstancesAtStart(Application app) => CreateInstances(app.Scene);
}
