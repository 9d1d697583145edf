using Lumora.Game.Services;

namespace Lumora.Game.Tests.Services;

/// <summary>An ads provider with only a banner, which counts its shows and can be switched loaded or not.</summary>
public sealed class BannerAdsProvider : AdsProvider
{
    public bool showing;
    public bool loaded = true;
    public int requests;

    public override bool IsAdReady(AdType type) => type == AdType.banner && loaded;

    public override void ShowAd(AdType type, Action<bool> onFinish, string placement)
    {
        requests++;
        showing = true;
    }

    public override bool IsBannerShowing() => showing;

    public override void HideBanner() => showing = false;
}
