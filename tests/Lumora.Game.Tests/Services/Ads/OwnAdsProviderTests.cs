/*
 * Checks OwnAdsProvider, which shows a downloaded picture over the game as an interstitial and can
 * open a store link from it. The Fixture builds a small scene, a stub downloader and a list that
 * records opened links, then registers the provider with AdsController. Tests request an ad
 * through the controller, end it with Close or GoToUrl, and step the host before checking what was
 * put back.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Services;
using Lumora.Game.Services.Ads;

namespace Lumora.Game.Tests.Services.Ads;

public class OwnAdsProviderTests
{
    /// <summary>
    /// Base64 text that PictureDownloader decodes into the bytes it hands over as the downloaded
    /// picture.
    /// </summary>
    private const string OnePixelPng = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==";

    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly OwnAdsProvider Own;
        public readonly BannerAdsProvider Banner;
        public readonly SceneObject Game;
        public readonly SceneObject Hidden;
        public readonly List<string> Opened = new();

        /// <summary>
        /// The root stays inactive until every field is set, because activation lets the provider
        /// start, and it needs the downloader, the address and the canvas by then.
        /// </summary>
        public Fixture(string gameUrl = "https://store.example/other-game")
        {
            Game = Host.Scene.CreateObject("Game");
            Hidden = Host.Scene.CreateObject("HiddenMenu");
            // An object that is already off before the ad shows that closing restores only the
            // roots the ad itself hid.
            Hidden.SetActive(false);
            var root = Host.Scene.CreateObject("OwnAds");
            root.SetActive(false);
            var canvas = Host.Scene.CreateObject("Canvas", root);
            canvas.AddComponent<RectTransform>();
            var frame = Host.Scene.CreateObject("Horizontal", canvas);
            frame.AddComponent<RectTransform>();
            Own = root.AddComponent<OwnAdsProvider>();
            Own.adCanvas = canvas.AddComponent<Canvas>();
            Own.imgHorizontal = frame.AddComponent<Image>();
            Own.horizontalImageURL = "https://ads.example/picture?id=";
            Own.gameUrl = gameUrl;
            Own.Downloader = new PictureDownloader();
            Own.OpenLink = Opened.Add;
            root.SetActive(true);
            var ads = AdsController.Instance;
            Banner = ads.SceneObject.AddComponent<BannerAdsProvider>();
            // Own lives under its own root instead of on the controller's object, so it is put in
            // the provider list by hand.
            ads.providers.Add(Own);
            ads.providers.Add(Banner);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void ThePictureHidesTheGameAndClosingPutsBackTheRootsTheBannerAndTheTimeScale()
    {
        using var f = new Fixture();
        f.Banner.showing = true;
        // Showing must raise the scale to 1 and closing must bring back this 0, not a fixed 1.
        f.Host.App.Time.TimeScale = 0f;
        var answers = new List<bool>();

        Assert.True(AdsController.Instance.IsAdReady(AdsProvider.AdType.interstitial));
        AdsController.Instance.ShowAd(AdsProvider.AdType.interstitial, answers.Add);

        Assert.False(f.Game.ActiveSelf);
        Assert.True(f.Own.adCanvas!.SceneObject.ActiveSelf);
        Assert.True(f.Own.img!.SceneObject.ActiveSelf);
        Assert.False(f.Banner.showing);
        Assert.Equal(1f, f.Host.App.Time.TimeScale);

        f.Own.Close();
        f.Host.Step();

        Assert.Equal(new[] { true }, answers);
        Assert.True(f.Game.ActiveSelf);
        Assert.False(f.Hidden.ActiveSelf);
        Assert.False(f.Own.adCanvas.SceneObject.ActiveSelf);
        Assert.Equal(0f, f.Host.App.Time.TimeScale);
        // The banner was showing before the ad and was hidden by it, so closing asks for it
        // exactly once.
        Assert.Equal(1, f.Banner.requests);
        Assert.True(File.Exists(Path.Combine(f.Host.App.DataFolder, "Data", "horizontalImage.png")));
    }

    [Theory]
    [InlineData("https://store.example/other-game", true)]
    [InlineData("market://details?id=com.other", true)]
    [InlineData("http://store.example/other-game", false)]
    [InlineData("file:///etc/passwd", false)]
    public void TheStoreButtonOpensOnlyHttpsAndStoreLinksAndClosesThePicture(string link, bool opens)
    {
        using var f = new Fixture(link);
        var answers = new List<bool>();
        AdsController.Instance.ShowAd(AdsProvider.AdType.interstitial, answers.Add);

        f.Own.GoToUrl();
        // The link is not opened within the call itself; it takes some stepped time, here 0.2
        // seconds.
        Assert.Empty(f.Opened);
        f.Host.StepSeconds(0.2f);

        // A refused link still closes the picture, answers true and brings the game back; only the
        // opening is left out.
        Assert.Equal(opens ? new[] { link } : Array.Empty<string>(), f.Opened);
        Assert.Equal(new[] { true }, answers);
        Assert.True(f.Game.ActiveSelf);
    }

    [Fact]
    public void OnlyInterstitialsWithAChanceAndAPictureAreReady()
    {
        using var f = new Fixture();
        f.Host.Step();
        Assert.True(f.Own.IsAdReady(AdsProvider.AdType.interstitial));
        Assert.False(f.Own.IsAdReady(AdsProvider.AdType.unskipablevideo));
        // The picture is still there, so the chance of zero alone turns readiness off.
        f.Own.chance = 0f;
        Assert.False(f.Own.IsAdReady(AdsProvider.AdType.interstitial));
    }

    private sealed class PictureDownloader : IAdsDownloader
    {
        /// <summary>
        /// Answers inside the call, so the picture is there without any waiting; the address, the
        /// size limit and the error callback are ignored.
        /// </summary>
        public void Download(string url, long maxBytes, Action<byte[]> onFinished, Action<string> onError) => onFinished(Convert.FromBase64String(OnePixelPng));
    }
}
