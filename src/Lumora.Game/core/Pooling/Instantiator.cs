using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Core.Pooling;

/// <summary>
/// Makes scene objects from templates and takes them back for reuse, with one pool per template
/// object. A returned copy is deactivated and pooled; a later request for the same template with
/// reuse on hands out the earliest-made pooled copy as it is (still inactive, where it was left),
/// and the caller activates and places it. A copy of one template never serves another. The
/// registry lives as long as the singleton; a soft reset does not clear it. Main thread only.
/// </summary>
public sealed class Instantiator : MonoSingleton<Instantiator>
{
    private readonly Dictionary<SceneObject, List<ObjectInfo>> instantiated = new();
    private readonly Dictionary<SceneObject, ObjectInfo> copyMap = new();

    /// <summary>
    /// A copy of <paramref name="template"/>: with <paramref name="reuse"/> a pooled one when there
    /// is one, else a new one under <paramref name="parent"/> (the scene root when none). Null for
    /// no template.
    /// </summary>
    public SceneObject? Instantiate(SceneObject? template, bool reuse = true, SceneObject? parent = null)
    {
        if (!template.IsAlive()) return null;
        var list = ListOf(template, reuse);
        if (reuse && TakeFromPool(list) is { } pooled) return pooled.obj;
        var copy = RequireScene().Instantiate(template, parent);
        Record(list, new ObjectInfo(copy, null));
        return copy;
    }

    /// <summary>
    /// The component form: the template's object is the pool's key, and the answer is the copy's
    /// component of type <typeparamref name="T"/>. Null for no template.
    /// </summary>
    public T? Instantiate<T>(T? template, bool reuse = true, SceneObject? parent = null) where T : Component
    {
        if (!template.IsAlive()) return null;
        var key = template.SceneObject;
        var list = ListOf(key, reuse);
        if (reuse && TakeFromPool(list) is { } pooled)
        {
            if (pooled.comp is not T component)
            {
                component = pooled.obj.GetComponent<T>()!;
                pooled.comp = component;
            }
            return component;
        }
        var copy = RequireScene().Instantiate(template, parent);
        Record(list, new ObjectInfo(copy.SceneObject, copy));
        return copy;
    }

    /// <summary>Returns the component's object; a null component is ignored.</summary>
    public void Return(Component? component)
    {
        if (component is null) return;
        Return(component.SceneObject);
    }

    /// <summary>
    /// Deactivates the object and pools it. An object the instantiator did not make is only
    /// deactivated; a null or destroyed one is ignored.
    /// </summary>
    public void Return(SceneObject? obj)
    {
        ObjectInfo? info = null;
        var known = obj is not null && copyMap.TryGetValue(obj, out info);
        CustomDebug.LogWarning("Return " + obj + " " + (known ? "True" : "False"));
        if (!obj.IsAlive()) return;
        obj.SetActive(false);
        if (info is not null) info.inPool = true;
    }

    /// <summary>Traces every template with its copies in creation order.</summary>
    public void PrintInfo()
    {
        foreach (var (template, list) in instantiated)
        {
            CustomDebug.Log(template.ToString());
            for (var i = 0; i < list.Count; i++) CustomDebug.Log(i + ") " + list[i].obj);
        }
    }

    /// <summary>The copies of one template, in creation order, for diagnostics and tests.</summary>
    internal IReadOnlyList<ObjectInfo> CopiesOf(SceneObject template) =>
        instantiated.TryGetValue(template, out var list) ? list : Array.Empty<ObjectInfo>();

    /// <summary>The record of a copy, or null for an object the instantiator did not make.</summary>
    internal ObjectInfo? InfoOf(SceneObject copy) => copyMap.GetValueOrDefault(copy);

    private List<ObjectInfo> ListOf(SceneObject template, bool reuse)
    {
        var known = instantiated.TryGetValue(template, out var list);
        CustomDebug.LogWarning("Instantiate " + template + " " + (reuse ? "True" : "False") + " " + (known ? "True" : "False"));
        if (list is null)
        {
            list = new List<ObjectInfo>();
            instantiated[template] = list;
        }
        return list;
    }

    private static ObjectInfo? TakeFromPool(List<ObjectInfo> list)
    {
        for (var i = 0; i < list.Count;)
        {
            var info = list[i];
            if (!info.obj.IsAlive())
            {
                // Destroyed with the scene or by its owner: its record leaves the pool for good.
                CustomDebug.LogWarning("Remove at " + i);
                list.RemoveAt(i);
                continue;
            }
            CustomDebug.LogWarning("Is in pool " + info.obj + " " + (info.inPool ? "True" : "False"));
            if (info.inPool)
            {
                info.inPool = false;
                return info;
            }
            i++;
        }
        return null;
    }

    private void Record(List<ObjectInfo> list, ObjectInfo info)
    {
        copyMap[info.obj] = info;
        list.Add(info);
    }

    private Scene RequireScene() =>
        Scene ?? Application.Current?.Scene ?? throw new InvalidOperationException("The instantiator is not in a running scene.");
}
