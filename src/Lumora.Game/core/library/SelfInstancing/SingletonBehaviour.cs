using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.Library.SelfInstancing;

/// <summary>
/// A self-instancing component with one static <see cref="Instance"/> per type. The first instance
/// to initialise becomes <see cref="Instance"/> and is kept across scene loads; a second one, while
/// the first is alive, is logged as an error and its object destroyed at the end of the frame.
/// Subclasses that override <see cref="Initialize"/> call the base first.
/// </summary>
public abstract class SingletonBehaviour<T> : SelfInstancedBehaviour where T : SingletonBehaviour<T>
{
    /// <summary>The registered instance; null until the first one initialises, and after it is destroyed reads as absent.</summary>
    public static T? Instance { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this))
        {
            Log.Error("Singleton " + typeof(T).FullName + " already exists!");
            Scene?.Destroy(SceneObject);
            return;
        }
        Instance = (T)this;
        Scene?.KeepAcrossLoads(SceneObject);
    }
}
