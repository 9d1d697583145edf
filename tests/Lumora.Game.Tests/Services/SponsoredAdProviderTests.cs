using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Services;

namespace Lumora.Game.Tests.Services;

public class SponsoredAdProviderTests
{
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
        var provider = AdsController.Instance.SceneObject.GetComponent<SponsoredAdProvider>()!;
        var card = provider.card!;
        Assert.True(card.ActiveSelf);

        host.StepSeconds(seconds);
        if (close) card.Find("Panel/Close")!.GetComponent<Button>()!.Press();
        host.Step();

        Assert.Equal(expected is null ? Array.Empty<bool>() : new[] { expected.Value }, answers);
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
        Assert.Equal(new[] { false }, answers);
    }

    private sealed class ThrowingProvider : AdsProvider
    {
        public override bool IsReady(AdType type) => true;

        public override void Show(AdType type, Action<bool> onFinish, string placement) => throw new InvalidOperationException("network down");
    }
}
