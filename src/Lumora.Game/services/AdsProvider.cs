using Lumora.Engine.Scenes;
using Lumora.Game.Services.Ads;

namespace Lumora.Game.Services;

/// <summary>
/// One source of advertisements behind <see cref="AdsController"/>: the mediation network
/// (on the desktop the sponsored placeholder, <see cref="SponsoredAdProvider"/>) and the game's own
/// promotion (<see cref="OwnAdsProvider"/>). The facade asks <see cref="IsAdReady"/> right before
/// it hands a request over, so a provider that cannot show simply keeps silent.
/// </summary>
public abstract class AdsProvider : Component
{
    /// <summary>The kinds of advertisement; <see cref="unskipablevideo"/> is the rewarded video.</summary>
    public enum AdType
    {
        banner = 0,
        interstitial = 1,
        skipablevideo = 2,
        unskipablevideo = 3,
    }

    /// <summary>The provider's name in log lines and for <see cref="AdsController.RemoveProvider"/>; the class name when empty.</summary>
    public string provider = string.Empty;

    /// <summary>The percentage chance (0..100) of being picked in the facade's rotation pass.</summary>
    public float chance = 100f;

    /// <summary>Takes part in the rotation pass when the facade's count is odd.</summary>
    public bool onOdd = true;

    /// <summary>Takes part in the rotation pass when the facade's count is even.</summary>
    public bool onEven = true;

    /// <summary>For a provider's banner notification; no provider raises it.</summary>
    public Action? onBannerLoaded;

    /// <summary>Run by the facade each frame while the provider is enabled.</summary>
    public Action? update;

    /// <summary>True once the provider has finished its initialisation.</summary>
    public bool inited { get; protected set; }

    /// <summary>The ad settings handed over by the facade; none when the scene has no settings component.</summary>
    public AdsSettings? adsSettings { get; private set; }

    /// <summary>The name used in log lines.</summary>
    public string ProviderName => string.IsNullOrEmpty(provider) ? GetType().Name : provider;

    /// <summary>Initialises the provider; the base only marks it initialised.</summary>
    public virtual void Init() => inited = true;

    /// <summary>
    /// Shows an advertisement of <paramref name="type"/> and reports through
    /// <paramref name="onFinish"/>, on the main thread: true for a completed ad, false otherwise.
    /// The base initialises the provider when it is not yet, and shows nothing.
    /// </summary>
    public virtual void ShowAd(AdType type, Action<bool> onFinish, string placement)
    {
        if (!inited) Init();
    }

    public virtual void HideAd(AdType type)
    {
    }

    public virtual bool IsAdReady(AdType type) => false;

    public virtual bool IsBannerShowing() => false;

    public virtual void HideBanner()
    {
    }

    public void SetSettings(AdsSettings? settings) => adsSettings = settings;
}
