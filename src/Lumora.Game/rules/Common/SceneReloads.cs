using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Rules.Common;

/// <summary>
/// Empties the by-name registries when the running application's scene unloads (a restart or a
/// house change reloads the scene), so nothing registered by the objects of the old scene is
/// reached afterwards. The registries call <see cref="Watch"/> whenever something registers;
/// it follows the application that runs at that moment. Main thread only.
/// </summary>
internal static class SceneReloads
{
    private static SceneManager? watched;

    internal static void Watch()
    {
        var scenes = Application.Current?.Scenes;
        if (scenes is null || ReferenceEquals(scenes, watched)) return;
        if (watched is not null) watched.SceneUnloaded -= OnSceneUnloaded;
        watched = scenes;
        scenes.SceneUnloaded += OnSceneUnloaded;
    }

    private static void OnSceneUnloaded(Scene scene)
    {
        ActionDelegate.Clear();
        ConditionDelegate.Clear();
        ObjectDelegate.Clear();
        Rules.ForgetScene();
    }
}
