using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Pooling;

/// <summary>
/// A pool of copies of template objects: a request hands out a free copy of the template when there
/// is one, otherwise a new copy; a copy handed back waits inactive for the next request. The typed
/// forms work on a component's object and answer the copy's component of that kind.
/// </summary>
public interface IPoolManager
{
    /// <summary>A copy at the origin, unrotated, its component of kind T; null when the copy has none.</summary>
    T? GetFromPool<T>(T prototype, SceneObject? parent) where T : Component;

    /// <summary>A copy placed and turned in the world at scale 1, its component of kind T; null when the copy has none.</summary>
    T? GetFromPool<T>(T prototype, Vector3 position, float rotation, SceneObject? parent) where T : Component;

    /// <summary>A copy put under <paramref name="parent"/> and activated; null for a missing template.</summary>
    SceneObject? GetFromPool(SceneObject prototype, SceneObject? parent);

    /// <summary>A copy put under <paramref name="parent"/>, placed and turned in the world, and activated; null for a missing template.</summary>
    SceneObject? GetFromPool(SceneObject prototype, Vector3 position, float rotation, SceneObject? parent);

    void ReturnToPool<T>(T clone) where T : Component;

    /// <summary>Deactivates the copy and keeps it for reuse; an object that did not come from the pool is only deactivated.</summary>
    void ReturnToPool(SceneObject clone);
}
