using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Services;

/// <summary>
/// The one advertising facade: found in the scene or made on first use (<see cref="MonoSingleton{T}.Instance"/>).
/// It shows an advertisement through the first ready <see cref="AdsProvider"/> on its object; with
/// no provider placed there it brings the desktop's sponsored placeholder.
/// </summary>
public sealed class AdsController : MonoSingleton<AdsController>
{
    /// <summary>Reports every advertisement as watched at once, without showing one.</summary>
    public bool debugMode;

    /// <summary>
    /// Shows an advertisement of <paramref name="type"/> and reports once through
    /// <paramref name="onFinish"/>: true when it was watched to its end; false when none could be
    /// shown, it was closed early, or the provider failed.
    /// </summary>
    public void ShowAd(AdsProvider.AdType type, Action<bool>? onFinish, string placement = "")
    {
        var reported = false;
        void Report(bool watched)
        {
            if (reported) return;
            reported = true;
            onFinish?.Invoke(watched);
        }

        if (debugMode)
        {
            Report(true);
            return;
        }
        var providers = SceneObject.GetComponents<AdsProvider>();
        if (providers.Length == 0) providers = new AdsProvider[] { SceneObject.AddComponent<SponsoredAdProvider>() };
        foreach (var provider in providers)
        {
            if (!provider.Enabled || !provider.IsReady(type)) continue;
            try
            {
                provider.Show(type, Report, placement ?? string.Empty);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Ads] " + provider.GetType().Name + " failed to show " + type);
                Report(false);
            }
            return;
        }
        Log.Info("[Ads] No advertisement of the kind " + type + " is ready.");
        Report(false);
    }
}
