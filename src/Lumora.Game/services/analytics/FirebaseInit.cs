using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Services.Analytics;

/// <summary>The app-platform service's dependency check at start; the desktop's service has none to fix, so it only traces.</summary>
public sealed class FirebaseInit : Component
{
    protected override void Start()
    {
        if (Analytics.Instance.Sink(Analytics.Provider.FireBase).IsReady) CustomDebug.LogError("Firebase ok");
        else CustomDebug.LogError("Could not resolve all Firebase dependencies: unavailable");
    }
}
