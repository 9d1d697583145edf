/*
 * Checks the ad test screen, ControlScript, which picks a provider and an ad type from two
 * dropdowns and shows whether an ad is ready. The Screen helper builds it over two recording
 * providers placed on the shared AdsController object, and each test then steps a frame so the
 * screen can set itself up. One test runs as a development build and drives the lists; the other
 * runs without that option and expects the screen to go inactive while the providers stay enabled.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Services;
using Lumora.Game.Services.Ads;

namespace Lumora.Game.Tests.Services.Ads;

public class ControlScriptTests
{
    private static Dropdown List(HeadlessHost host, string name)
    {
        var o = host.Scene.CreateObject(name);
        o.AddComponent<RectTransform>();
        return o.AddComponent<Dropdown>();
    }

    /// <summary>
    /// The holder stays inactive until its lists and label are assigned, so the screen does not
    /// start with null fields. Provider b is made not ready so that the label's text reveals which
    /// providers are on.
    /// </summary>
    private static (ControlScript Screen, RecordingAdsProvider A, RecordingAdsProvider B) Screen(HeadlessHost host)
    {
        var ads = AdsController.Instance;
        var a = ads.SceneObject.AddComponent<RecordingAdsProvider>();
        var b = ads.SceneObject.AddComponent<RecordingAdsProvider>();
        b.ready = false;
        var holder = host.Scene.CreateObject("AdsTest");
        holder.SetActive(false);
        var screen = holder.AddComponent<ControlScript>();
        screen.adsProvider = List(host, "Provider");
        screen.adType = List(host, "Type");
        var label = host.Scene.CreateObject("Ready");
        label.AddComponent<RectTransform>();
        screen.lblReady = label.AddComponent<Text>();
        holder.SetActive(true);
        return (screen, a, b);
    }

    [Fact]
    public void ChoosingOneProviderLeavesOnlyItOnAndAllTurnsEveryOneOnAgain()
    {
        using var host = new HeadlessHost(new ApplicationOptions { IsDevelopmentBuild = true });
        // A paused clock is set up first so that the later check proves the screen puts the scale
        // back to 1.
        host.App.Time.TimeScale = 0f;
        var (screen, a, b) = Screen(host);
        host.Step();
        Assert.Equal(1f, host.App.Time.TimeScale);
        Assert.Equal(new[] { "banner", "interstitial", "skipablevideo", "unskipablevideo" }, screen.adType!.Options.Select(o => o.text));
        Assert.Equal(ControlScript.AllEntry, screen.adsProvider!.Options[^1].text);
        // The entry for all providers comes last, after one entry per provider, so its index
        // equals the provider count.
        var all = screen.Providers.Count;
        Assert.Equal(all, screen.adsProvider.Value);

        screen.adsProvider.Value = screen.Providers.ToList().IndexOf(b);
        Assert.False(a.Enabled);
        Assert.True(b.Enabled);
        Assert.Equal("Not ready", screen.lblReady!.Value);

        screen.adsProvider.Value = all;
        Assert.All(screen.Providers, p => Assert.True(p.Enabled));
        Assert.Equal("Ready", screen.lblReady.Value);

        // The cast works because the list order asserted above matches the enum's numeric values.
        screen.adType.Value = (int)AdsProvider.AdType.interstitial;
        screen.ShowAd();
        Assert.Equal(new[] { AdsProvider.AdType.interstitial }, a.Types);
    }

    [Fact]
    public void OutsideADevelopmentRunTheScreenSwitchesItselfOff()
    {
        using var host = new HeadlessHost();
        var (screen, a, b) = Screen(host);
        host.Step();
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.True(a.Enabled && b.Enabled);
    }
}
