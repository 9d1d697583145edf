using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Core.Singletons;

/// <summary>
/// A static slot for one service instance (the game loop as <c>IUpdater</c>, the command buffer),
/// with callbacks for those who ask before it is filled. Classes derive from it to share the slot.
/// The slot and its waiting callbacks belong to the scene: they are cleared when the scene unloads.
/// Main thread only.
/// </summary>
public abstract class ControllerBase<T> where T : class
{
    private static readonly List<Action<T>> waiting = new();
    private static Action? disposed;
    private static SceneManager? watched;

    /// <summary>The service in the slot; null until <see cref="Init"/>.</summary>
    public static T? Instance { get; private set; }

    /// <summary>Called with the instance: at once when the slot is filled, otherwise at the next <see cref="Init"/>. Removing drops a waiting callback.</summary>
    public static event Action<T> OnInit
    {
        add
        {
            if (value is null) return;
            if (Instance is { } current)
            {
                value(current);
                return;
            }
            WatchSceneUnload();
            waiting.Add(value);
        }
        remove => waiting.Remove(value);
    }

    /// <summary>Raised by <see cref="Dispose"/>.</summary>
    public static event Action OnDispose
    {
        add => disposed += value;
        remove => disposed -= value;
    }

    /// <summary>Fills the slot (replacing an earlier instance) and answers the waiting callbacks, in subscription order.</summary>
    public static void Init(T i)
    {
        CustomDebug.LogError("[Controller] Init " + i);
        Instance = i;
        WatchSceneUnload();
        var callbacks = waiting.ToArray();
        waiting.Clear();
        if (i is null) return;
        foreach (var callback in callbacks) callback(i);
    }

    /// <summary>Empties the slot and raises <see cref="OnDispose"/>; its subscribers stay.</summary>
    public static void Dispose()
    {
        Instance = null;
        disposed?.Invoke();
    }

    private static void WatchSceneUnload()
    {
        var scenes = Application.Current?.Scenes;
        if (scenes is null || ReferenceEquals(scenes, watched)) return;
        if (watched is not null) watched.SceneUnloaded -= OnSceneUnloaded;
        watched = scenes;
        scenes.SceneUnloaded += OnSceneUnloaded;
    }

    // The instance and the waiting callbacks belong to objects of the scene that has just gone.
    private static void OnSceneUnloaded(Scene scene)
    {
        Instance = null;
        waiting.Clear();
        if (watched is not null) watched.SceneUnloaded -= OnSceneUnloaded;
        watched = null;
    }
}
