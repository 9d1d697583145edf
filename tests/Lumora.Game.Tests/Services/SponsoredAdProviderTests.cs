/*
 * Tests the sponsored card and the ads facade in front of it, mostly by asking the facade for an
 * ad and collecting the answers it gives back. Frames are stepped in a headless host to run the
 * countdown, and the card is closed by its button or through the provider. Hosts without content
 * have no card to show, which covers the failure answers. The retry and age tests put a provider
 * on an object of its own and call Init themselves.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Services;

namespace Lumora.Game.Tests.Services;

public class SponsoredAdProviderTests
{
    /// <summary>
    /// Without content attached the card cannot be loaded, so a test can reach the paths where no
    /// ad is available.
    /// </summary>
    private static HeadlessHost GameHost(bool withContent = true)
    {
        var host = new HeadlessHost();
        if (withContent) ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        return host;
    }

    [Theory]
    [InlineData(6f, false, true)]
    [InlineData(2f, true, false)]
    [InlineData(4.5f, false, null)]
    public void TheCardReportsWatchedAtTheEndOfItsCountdownAndNotWhenClosed(float seconds, bool close, bool? expected)
    {
        using var host = GameHost();
        var answers = new List<bool>();
        AdsController.Instance.ShowAd(AdsProvider.AdType.unskipablevideo, answers.Add);
        // The provider sits on the facade's own object and holds the card it is showing.
        var provider = AdsController.Instance.SceneObject.GetComponent<SponsoredAdProvider>()!;
        var card = provider.card!;
        Assert.True(card.ActiveSelf);

        // The rows stop at three points: 6 seconds is past the countdown, 2 seconds leaves time to
        // press Close, and 4.5 seconds is just short of the end.
        host.StepSeconds(seconds);
        if (close) card.Find("Panel/Close")!.GetComponent<Button>()!.Press();
        host.Step();

        // A null expectation means no answer yet. Comparing the whole list also catches a second
        // answer to the same request.
        Assert.Equal(expected is null ? Array.Empty<bool>() : new[] { expected.Value }, answers);
        // The card must stay in the scene while the answer is open and be gone once it is given.
        Assert.Equal(expected is null, card.IsAlive() && card.Scene is not null);
    }

    [Fact]
    public void TheCountdownShowsTheWholeSecondsLeft()
    {
        using var host = GameHost();
        AdsController.Instance.ShowAd(AdsProvider.AdType.unskipablevideo, _ => { });
        var provider = AdsController.Instance.SceneObject.GetComponent<SponsoredAdProvider>()!;
        var countdown = provider.card!.Find("Panel/Countdown")!.GetComponent<Text>()!;
        Assert.Contains("5", countdown.Value);
        // Part seconds round up: from five seconds, 1.5 leave 3.5, which reads as 4.
        host.StepSeconds(1.5f);
        Assert.Contains("4", countdown.Value);
        Assert.DoesNotContain("5", countdown.Value);
    }

    [Fact]
    public void ASecondAskWhileTheCardIsUpIsAnsweredNotWatched()
    {
        using var host = GameHost();
        var first = new List<bool>();
        var second = new List<bool>();
        AdsController.Instance.ShowAd(AdsProvider.AdType.unskipablevideo, first.Add);
        AdsController.Instance.ShowAd(AdsProvider.AdType.unskipablevideo, second.Add);
        // The second request must not disturb the first, which stays open because its card is
        // still counting down.
        Assert.Empty(first);
        Assert.Equal(new[] { false }, second);
    }

    [Fact]
    public void WithoutTheCardNoAdIsShownAndTheAnswerIsNotWatched()
    {
        using var host = GameHost(withContent: false);
        var answers = new List<bool>();
        AdsController.Instance.ShowAd(AdsProvider.AdType.unskipablevideo, answers.Add);
        Assert.Equal(new[] { false }, answers);
    }

    [Fact]
    public void TheDebugSwitchReportsWatchedAtOnce()
    {
        using var host = GameHost(withContent: false);
        // There is no card in this host, so the true can only come from the switch and not from an
        // ad that was watched.
        AdsController.Instance.debugMode = true;
        var answers = new List<bool>();
        AdsController.Instance.ShowAd(AdsProvider.AdType.unskipablevideo, answers.Add);
        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void AFailingProviderAnswersNotWatchedOnce()
    {
        using var host = GameHost(withContent: false);
        AdsController.Instance.SceneObject.AddComponent<ThrowingProvider>();
        var answers = new List<bool>();
        AdsController.Instance.ShowAd(AdsProvider.AdType.skipablevideo, answers.Add);
        // One false and no more: the caller gets an answer instead of an exception, and gets it
        // once.
        Assert.Equal(new[] { false }, answers);
    }

    [Fact]
    public void FailedLoadsAreTriedAgainAfterTwoThreeAndFourSecondsAndAGoodLoadResetsTheDelay()
    {
        using var host = GameHost(withContent: false);
        var provider = host.Scene.CreateObject("Mediation").AddComponent<SponsoredAdProvider>();
        var loads = new List<float>();
        var good = false;
        var card = new Lumora.Engine.Scenes.SceneObject("Card");
        // Stands in for the card's loading. It notes the time of each try and reports failure with
        // null until good is set.
        provider.TemplateSource = () =>
        {
            loads.Add(host.App.Time.UnscaledTime);
            return good ? card : null;
        };
        // An eighth of a second is exact in binary, so the summed frame times do not drift and the
        // waits of 2, 3 and 4 seconds fall on whole frames.
        host.FrameTime = 0.125f;
        provider.Init();
        host.StepUntil(() => loads.Count == 4, 1000);
        // Pairs each load with the one after it, so four loads give three gaps.
        var gaps = loads.Zip(loads.Skip(1), (x, y) => MathF.Round(y - x, 1)).ToArray();
        Assert.Equal(new[] { 2f, 3f, 4f }, gaps);

        // Set while the provider is waiting for its fifth try, so that load succeeds and brings
        // the attempt count back to zero.
        good = true;
        host.StepUntil(() => loads.Count == 5, 1000);
        Assert.Equal(0, provider.retryAttempt);
        Assert.True(provider.IsAdReady(AdsProvider.AdType.unskipablevideo));
        Assert.False(provider.IsAdReady(AdsProvider.AdType.banner));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(12, true)]
    [InlineData(13, false)]
    [InlineData(40, false)]
    public void ThePlayerIsAgeRestrictedBelowThirteenAndWithoutAStoredAge(int? age, bool restricted)
    {
        using var host = GameHost();
        // A null age leaves the key unwritten, which is the case of a player who never gave one;
        // it counts as restricted.
        if (age is { } a) host.App.Settings.SetInt(SponsoredAdProvider.AgeKey, a);
        var provider = host.Scene.CreateObject("Mediation").AddComponent<SponsoredAdProvider>();
        provider.Init();
        // The limit lies between the rows 12 and 13: twelve is still restricted, thirteen no
        // longer is.
        Assert.Equal(restricted, provider.ageRestricted);
    }

    // type, closed early, the report
    [Theory]
    [InlineData(AdsProvider.AdType.interstitial, true, true)]
    [InlineData(AdsProvider.AdType.skipablevideo, true, true)]
    [InlineData(AdsProvider.AdType.interstitial, false, true)]
    [InlineData(AdsProvider.AdType.unskipablevideo, true, false)]
    [InlineData(AdsProvider.AdType.unskipablevideo, false, true)]
    public void OnlyARewardedVideoClosedEarlyReportsNotWatched(AdsProvider.AdType type, bool close, bool expected)
    {
        using var host = GameHost();
        var answers = new List<bool>();
        AdsController.Instance.ShowAd(type, answers.Add);
        var provider = AdsController.Instance.SceneObject.GetComponent<SponsoredAdProvider>()!;
        // Close is called directly, without stepping any time, and the other branch runs half a
        // second past the countdown so that it surely ends. Of the types tested, only
        // unskipablevideo makes a difference between the two.
        if (close) provider.Close();
        else host.StepSeconds(provider.duration + 0.5f);
        Assert.Equal(new[] { expected }, answers);
    }

    [Fact]
    public void AnInterstitialThatCannotBeShownReportsFalse()
    {
        using var host = GameHost(withContent: false);
        var answers = new List<bool>();
        AdsController.Instance.ShowAd(AdsProvider.AdType.interstitial, answers.Add);
        // An interstitial reports true even when closed early, so false here tells the caller that
        // nothing was shown at all.
        Assert.Equal(new[] { false }, answers);
    }

    private sealed class ThrowingProvider : AdsProvider
    {
        /// <summary>
        /// Ready for any type, so readiness gives no reason to pass it over. ShowAd throws before
        /// touching onFinish, which leaves the answer to its caller.
        /// </summary>
        public override bool IsAdReady(AdType type) => true;

        public override void ShowAd(AdType type, Action<bool> onFinish, string placement) => throw new InvalidOperationException("network down");
    }
}
