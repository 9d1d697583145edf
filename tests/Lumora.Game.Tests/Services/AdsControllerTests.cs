/*
 * Checks how AdsController chooses a provider for a request and how it passes the answer back.
 * Most tests put recording providers on the controller's own object, one for even counts and one
 * for odd, and read off who was asked. The choice depends on the running request count, each
 * provider's chance and readiness, and the NextUnit roll, which is pinned to a constant. The
 * remaining tests cover debug mode, the wait for settings, disabled providers, the delayed top
 * banner and repeated reports.
 */
using Lumora.Engine.Hosting;
using Lumora.Game.Services;
using Lumora.Game.Services.Ads;

namespace Lumora.Game.Tests.Services;

public class AdsControllerTests
{
    /// <summary>
    /// A declines odd counts and B declines even ones, so the count alone decides between them. The
    /// fixed roll of 0.5 wins against a chance of 100 and loses against 0, which removes the
    /// randomness.
    /// </summary>
    private static (RecordingAdsProvider A, RecordingAdsProvider B) TwoProviders(float chanceA = 100f)
    {
        var ads = AdsController.Instance;
        ads.NextUnit = () => 0.5f;
        var a = ads.SceneObject.AddComponent<RecordingAdsProvider>();
        a.onOdd = false;
        a.chance = chanceA;
        var b = ads.SceneObject.AddComponent<RecordingAdsProvider>();
        b.onEven = false;
        return (a, b);
    }

    private static void Show() => AdsController.Instance.ShowAd(AdsProvider.AdType.unskipablevideo, _ => { });

    [Fact]
    public void RequestsRotateBetweenTheEvenAndTheOddProviderAndAreCounted()
    {
        using var host = new HeadlessHost();
        var (a, b) = TwoProviders();

        // The counts before the three calls are 0, 1 and 2, so they go to A, B and A.
        Show();
        Show();
        Show();

        Assert.Equal(2, a.Requests.Count);
        Assert.Single(b.Requests);
        Assert.Equal(3, AdsController.Instance.count);
    }

    [Fact]
    public void ProvidersThatComeAndGoBetweenRequestsAreListedAnew()
    {
        using var host = new HeadlessHost();
        var (a, b) = TwoProviders();
        Show();
        Assert.Single(a.Requests);

        // Gone at once: the next (odd) request has only B left.
        host.Scene.DestroyImmediate(a);
        Show();
        Assert.Single(b.Requests);
        Assert.Single(a.Requests);

        // Gone at the end of the frame, and a newcomer in its place: the object has as many components as before.
        host.Scene.Destroy(b);
        // Destroy takes effect at the end of the frame, so this step must run before the newcomer
        // is added to keep the number of components unchanged.
        host.Step();
        var c = AdsController.Instance.SceneObject.AddComponent<RecordingAdsProvider>();
        host.Step();
        Show();
        Assert.Single(c.Requests);
        Assert.Single(b.Requests);
    }

    [Fact]
    public void AProviderWithNoChanceIsOnlyTheFallback()
    {
        using var host = new HeadlessHost();
        var (a, b) = TwoProviders(chanceA: 0f);
        b.ready = false;

        // Count 0 is even, A cannot win its roll with no chance, and B is not ready, so A is asked
        // as the only ready provider.
        Show();
        Assert.Single(a.Requests);

        b.ready = true;
        // Count 1 is odd, so B, ready again, takes this request.
        Show();
        Show();
        // The third request is an even one again, where A never wins its roll, and B stands first among the ready ones only on odd counts.
        Assert.Equal(2, a.Requests.Count);
        Assert.Single(b.Requests);
    }

    [Fact]
    public void TheDebugSwitchReportsWatchedWithoutCountingOrShowing()
    {
        using var host = new HeadlessHost();
        var (a, _) = TwoProviders();
        AdsController.Instance.DebugMode = true;
        var answers = new List<bool>();

        AdsController.Instance.ShowAd(AdsProvider.AdType.unskipablevideo, answers.Add);

        Assert.Equal(new[] { true }, answers);
        // The count staying at 0 means that debug requests do not shift the even and odd rotation.
        Assert.Equal(0, AdsController.Instance.count);
        Assert.Empty(a.Requests);
    }

    [Fact]
    public void ARequestWhileTheSettingsAreAwaitedIsAnsweredNotWatchedAndTheWaitEndsAfterThirtySeconds()
    {
        using var host = new HeadlessHost();
        // Settings on an inactive object are never applied, so they stay not ready.
        var holder = host.Scene.CreateObject("Settings");
        holder.SetActive(false);
        var settings = holder.AddComponent<AdsSettings>();
        var facade = host.Scene.CreateObject("Ads");
        // The facade is kept inactive while the settings and provider are attached, so this
        // controller starts with settings to wait for.
        facade.SetActive(false);
        var ads = facade.AddComponent<AdsController>();
        ads.adsSettings = settings;
        var provider = facade.AddComponent<RecordingAdsProvider>();
        facade.SetActive(true);
        var answers = new List<bool>();
        host.Step();

        ads.ShowAd(AdsProvider.AdType.unskipablevideo, answers.Add);
        // The caller gets false at once; the request is not held back until the wait is over.
        Assert.Equal(new[] { false }, answers);
        Assert.False(ads.IsAdReady(AdsProvider.AdType.unskipablevideo));

        // One second beyond the thirty-second limit. The settings are still not ready, so the time
        // limit alone opens the controller.
        host.StepSeconds(31f);
        Assert.True(ads.ready);
        ads.ShowAd(AdsProvider.AdType.unskipablevideo, answers.Add);
        Assert.Single(provider.Requests);
    }

    [Fact]
    public void ADisabledProviderIsNeverAskedButItsBannerIsStillHidden()
    {
        using var host = new HeadlessHost();
        var ads = AdsController.Instance;
        var off = ads.SceneObject.AddComponent<BannerAdsProvider>();
        off.Enabled = false;
        // The banner is marked as showing on a provider that is already disabled, so hiding it
        // proves that HideBanner does not skip disabled ones.
        off.showing = true;
        var answers = new List<bool>();

        ads.ShowAd(AdsProvider.AdType.banner, answers.Add);
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(0, off.requests);
        Assert.True(ads.IsBannerShowing());

        ads.HideBanner();
        Assert.False(off.showing);
    }

    [Fact]
    public void ATopBannerAskedForIsShownInTheFirstFrameOneIsReady()
    {
        using var host = new HeadlessHost();
        var ads = AdsController.Instance;
        var banner = ads.SceneObject.AddComponent<BannerAdsProvider>();
        banner.loaded = false;
        ads.ShowTopBanner();
        host.Step(3);
        Assert.Equal(0, banner.requests);

        banner.loaded = true;
        host.Step();
        Assert.Equal(1, banner.requests);
        // Further frames show that the wish for a top banner is dropped once met; otherwise
        // requests would keep climbing.
        host.Step(3);
        Assert.Equal(1, banner.requests);
    }

    [Fact]
    public void OnlyTheFirstReportOfARequestReachesTheCaller()
    {
        using var host = new HeadlessHost();
        var (a, _) = TwoProviders();
        var answers = new List<bool>();
        var hooked = new List<bool>();
        AdsController.Instance.onFinishAd = hooked.Add;

        AdsController.Instance.ShowAd(AdsProvider.AdType.unskipablevideo, answers.Add);
        // The recording provider stores the callback it was given, so the test can report twice by
        // hand. The first report reaches both the caller and onFinishAd, the second only
        // onFinishAd.
        a.Requests[0](true);
        a.Requests[0](false);

        Assert.Equal(new[] { true }, answers);
        Assert.Equal(new[] { true, false }, hooked);
    }
}
