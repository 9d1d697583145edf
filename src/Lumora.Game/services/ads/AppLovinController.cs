using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Services.Ads;

/// <summary>
/// The static face of the mediation network for rewarded videos with a three-valued result, and
/// where the services' start-up hands over the back end's user id. On the desktop the videos are
/// the facade's sponsored cards. Main thread only.
/// </summary>
public static class AppLovinController
{
    /// <summary>How a rewarded video ended.</summary>
    public enum AdsResult
    {
        Finished = 0,
        Skipped = 1,
        Failed = 2,
    }

    private static Action<AdsResult>? pending;

    /// <summary>The user id given to the network; empty until the start-up sets it.</summary>
    public static string UserId { get; private set; } = string.Empty;

    public static void SetUserId(string? userId)
    {
        UserId = userId ?? string.Empty;
        Log.Info("[Ads] The ads' user id is set.");
    }

    /// <summary>
    /// Shows a rewarded video; <paramref name="onShow"/> hears one result: <see cref="AdsResult.Finished"/>
    /// when it was watched, <see cref="AdsResult.Skipped"/> when closed early,
    /// <see cref="AdsResult.Failed"/> when none could be shown. While the sponsored card is still
    /// loading the video is shown as soon as it has loaded. A second call while one waits replaces
    /// the callback, and the first caller hears nothing.
    /// </summary>
    public static void Show(Action<AdsResult>? onShow)
    {
        pending = onShow;
        var ads = AdsController.Instance;
        if (!ads.IsAdReady(AdsProvider.AdType.unskipablevideo) && ads.ProviderList.OfType<SponsoredAdProvider>().FirstOrDefault() is { inited: true, IsLoaded: false } loading)
        {
            void OnLoaded()
            {
                loading.Loaded -= OnLoaded;
                if (ReferenceEquals(pending, onShow)) ShowNow(onShow);
            }
            loading.Loaded += OnLoaded;
            return;
        }
        ShowNow(onShow);
    }

    private static void ShowNow(Action<AdsResult>? onShow)
    {
        var ads = AdsController.Instance;
        var ready = ads.IsAdReady(AdsProvider.AdType.unskipablevideo);
        ads.ShowAd(AdsProvider.AdType.unskipablevideo, watched => Return(onShow, !ready ? AdsResult.Failed : watched ? AdsResult.Finished : AdsResult.Skipped));
    }

    private static void Return(Action<AdsResult>? caller, AdsResult result)
    {
        if (!ReferenceEquals(pending, caller)) return;
        pending = null;
        caller?.Invoke(result);
    }
}
