/*
 * Checks how AppLovinController.Show turns the fate of a video into its AdsResult callback:
 * Finished after a full watch, Skipped after an early close, Failed while another video is up.
 * Each test starts a HeadlessHost before it touches AdsController.Instance, then finds the
 * SponsoredAdProvider on the controller's object. Replacing its TemplateSource supplies the card,
 * and stepping the host moves the video along without real waiting.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Services;
using Lumora.Game.Services.Ads;

namespace Lumora.Game.Tests.Services.Ads;

public class AppLovinControllerTests
{
    [Fact]
    public void AVideoAskedForWhileTheCardLoadsIsShownOnceItHasLoadedAndPaysOnce()
    {
        using var host = new HeadlessHost();
        host.FrameTime = 0.125f;
        var card = new SceneObject("Card");
        var loaded = false;
        var holder = AdsController.Instance.SceneObject;
        var provider = holder.GetComponent<SponsoredAdProvider>()!;
        // The lambda reads the local on each call, so setting loaded to true later makes this same
        // source start returning the card.
        provider.TemplateSource = () => loaded ? card : null;
        host.StepSeconds(3f);
        var results = new List<AppLovinController.AdsResult>();

        AppLovinController.Show(results.Add);
        Assert.Empty(results);
        Assert.Null(provider.card);

        loaded = true;
        Assert.True(host.StepUntil(() => provider.card is not null, 200));
        host.StepSeconds(provider.duration + 0.5f);

        Assert.Equal(new[] { AppLovinController.AdsResult.Finished }, results);
    }

    [Theory]
    [InlineData(true, AppLovinController.AdsResult.Skipped)]
    [InlineData(false, AppLovinController.AdsResult.Finished)]
    public void AVideoClosedEarlyIsSkippedAndOneWatchedIsFinished(bool close, AppLovinController.AdsResult expected)
    {
        using var host = new HeadlessHost();
        var provider = AdsController.Instance.SceneObject.GetComponent<SponsoredAdProvider>()!;
        provider.TemplateSource = () => new SceneObject("Card");
        host.StepSeconds(4f);
        var results = new List<AppLovinController.AdsResult>();

        AppLovinController.Show(results.Add);
        // Closing comes before any frame is stepped, so none of the duration has run; the other
        // branch steps half a second past it.
        if (close) provider.Close();
        else host.StepSeconds(provider.duration + 0.5f);

        Assert.Equal(new[] { expected }, results);
    }

    [Fact]
    public void AVideoAskedForWhileOneIsUpFails()
    {
        using var host = new HeadlessHost();
        var provider = AdsController.Instance.SceneObject.GetComponent<SponsoredAdProvider>()!;
        provider.TemplateSource = () => new SceneObject("Card");
        host.StepSeconds(4f);
        // This request's answer is discarded, so results can hold only the outcome of the second
        // one.
        AdsController.Instance.ShowAd(AdsProvider.AdType.unskipablevideo, _ => { });
        var results = new List<AppLovinController.AdsResult>();

        AppLovinController.Show(results.Add);

        Assert.Equal(new[] { AppLovinController.AdsResult.Failed }, results);
    }
}
