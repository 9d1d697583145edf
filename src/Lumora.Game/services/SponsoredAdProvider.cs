using System.Globalization;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Services;

/// <summary>
/// The desktop's stand-in for a rewarded video: a full-screen "sponsored" card
/// (<see cref="TemplatePath"/>) that counts <see cref="duration"/> seconds of real time down and
/// reports the advertisement watched at the end, or not watched when the player closes it early.
/// One card at a time; the count runs while the game is paused.
/// </summary>
public sealed class SponsoredAdProvider : AdsProvider
{
    /// <summary>The card's template in the content.</summary>
    public const string TemplatePath = "Services/SponsoredAd.prefab";

    /// <summary>The text key of the countdown line; "%%" stands for the seconds left.</summary>
    public const string CountdownKey = "ads_sponsored_countdown";

    /// <summary>Seconds the card stays up before the reward.</summary>
    public float duration = 5f;

    private Action<bool>? pending;
    private Text? countdown;
    private string countdownFormat = "%%";
    private int shownSeconds = -1;

    /// <summary>The card while it is shown.</summary>
    public SceneObject? card { get; private set; }

    /// <summary>Seconds left on the card shown.</summary>
    public float remaining { get; private set; }

    public override bool IsReady(AdType type) => pending is null && Template() is not null;

    public override void Show(AdType type, Action<bool> onFinish, string placement)
    {
        ArgumentNullException.ThrowIfNull(onFinish);
        var template = pending is null ? Template() : null;
        if (template is null)
        {
            onFinish(false);
            return;
        }
        card = Scene!.Instantiate(template);
        countdown = card.Find("Panel/Countdown")?.GetComponent<Text>();
        if (card.Find("Panel/Close")?.GetComponent<Button>() is { } close) close.Clicked += Close;
        countdownFormat = Localizer.GetString(CountdownKey, "%%") ?? "%%";
        pending = onFinish;
        remaining = Math.Max(0f, duration);
        shownSeconds = -1;
        ShowSeconds();
        Log.Info("[Ads] Sponsored card for " + type + (string.IsNullOrEmpty(placement) ? "" : " at " + placement));
    }

    /// <summary>Closes the card early: the advertisement counts as not watched.</summary>
    public void Close() => Finish(false);

    protected override void Update()
    {
        if (pending is null) return;
        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 0f) Finish(true);
        else ShowSeconds();
    }

    protected override void OnDestroy() => Finish(false);

    private void Finish(bool watched)
    {
        if (pending is not { } report) return;
        pending = null;
        countdown = null;
        if (card.IsAlive()) card.Scene?.Destroy(card);
        card = null;
        report(watched);
    }

    // Written only when the whole second changes, so the card costs no text per frame.
    private void ShowSeconds()
    {
        var seconds = (int)MathF.Ceiling(remaining);
        if (seconds == shownSeconds || !countdown.IsAlive()) return;
        shownSeconds = seconds;
        countdown.Value = countdownFormat.Replace("%%", seconds.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    private SceneObject? Template()
    {
        var content = Application is { } app ? ContentServices.Of(app) : null;
        if (content is not null && content.Database.TryLoad<SceneObject>(TemplatePath, out var template)) return template;
        Log.Warning("[Ads] No sponsored card (" + TemplatePath + "); no advertisement can be shown.");
        return null;
    }
}
