using Lumora.Game.Services;

namespace Lumora.Game.Tests.Services;

/// <summary>An ads provider that shows nothing and keeps each request's callback for the test to answer.</summary>
public sealed class RecordingAdsProvider : AdsProvider
{
    public bool ready = true;

    public List<Action<bool>> Requests { get; } = new();

    public List<AdType> Types { get; } = new();

    public override bool IsAdReady(AdType type) => ready;

    public override void ShowAd(AdType type, Action<bool> onFinish, string placement)
    {
        Types.Add(type);
        Requests.Add(onFinish);
    }
}
