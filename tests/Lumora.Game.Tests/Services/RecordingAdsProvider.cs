using Lumora.Game.Services;

namespace Lumora.Game.Tests.Services;

/// <summary>An ads provider that shows nothing and keeps each request's callback for the test to answer.</summary>
public sealed class RecordingAdsProvider : AdsProvider
{
    public bool ready = true;

    public List<Action<bool>> Requests { get; } = new();

    public List<AdType> Types { get; } = new();

    /// <summary>
    /// Makes a recording provider the facade's only one. The facade has started with the desktop's
    /// sponsored placeholder on its object, and that one, first and always ready, would take every
    /// request; listing the recording provider alone puts it in its place.
    /// </summary>
    public static RecordingAdsProvider Alone()
    {
        var facade = AdsController.Instance;
        var ads = facade.SceneObject.AddComponent<RecordingAdsProvider>();
        facade.providers.Clear();
        facade.providers.Add(ads);
        return ads;
    }

    public override bool IsAdReady(AdType type) => ready;

    public override void ShowAd(AdType type, Action<bool> onFinish, string placement)
    {
        Types.Add(type);
        Requests.Add(onFinish);
    }
}
