using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Services.Analytics;

/// <summary>Reports the app's activation to the social-network service when it is created (the desktop's service is always started).</summary>
public sealed class FBInit : Component
{
    /// <summary>The event of an activation.</summary>
    public const string ActivationEvent = "fb_mobile_activate_app";

    protected override void Awake()
    {
        var social = Analytics.Instance.Sink(Analytics.Provider.FaceBook);
        if (social.IsReady) social.Event(ActivationEvent, 0, Array.Empty<KeyValuePair<string, object?>>());
        else CustomDebug.Log("Failed to Initialize the Facebook SDK");
    }
}
