using System.Globalization;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Services;

/// <summary>
/// The desktop's stand-in for the mediation network: interstitials, skippable and rewarded videos
/// are a full-screen "sponsored" card (<see cref="TemplatePath"/>) that counts
/// <see cref="duration"/> seconds of real time down. A rewarded video reports watched at the end
/// and not watched when the player closes it early; an interstitial or skippable video reports
/// true when it ends or is closed; an ad that cannot be shown reports false. It has no banner.
/// <para>
/// The card is "loaded" at <see cref="Init"/>; a failed load is tried again after
/// (consecutive failures + 1) seconds of real time, and a good load resets the count. One card at
/// a time; the count runs while the game is paused.
/// </para>
/// </summary>
public sealed class SponsoredAdProvider : AdsProvider
{
    /// <summary>The card's template in the content.</summary>
    public const string TemplatePath = "Services/SponsoredAd.prefab";

    /// <summary>The text key of the countdown line; "%%" stands for the seconds left.</summary>
    public const string CountdownKey = "ads_sponsored_countdown";

    /// <summary>The stored age of the player; below 13 (and when absent) the player counts as age-restricted.</summary>
    public const string AgeKey = "AgeSettings";

    /// <summary>Seconds the card stays up before the reward.</summary>
    public float duration = 5f;

    private Action<bool>? pending;
    private AdType pendingType;
    private SceneObject? template;
    private Text? countdown;
    private string countdownFormat = "%%";
    private int shownSeconds = -1;
    private float retryIn = -1f;

    /// <summary>Raised after each good load of the card.</summary>
    public event Action? Loaded;

    /// <summary>Where the card comes from; the content's template unless a test gives another.</summary>
    public Func<SceneObject?>? TemplateSource { get; set; }

    /// <summary>The card while it is shown.</summary>
    public SceneObject? card { get; private set; }

    /// <summary>Whether the card has loaded (it may be up already).</summary>
    public bool IsLoaded => template.IsAlive();

    /// <summary>Seconds left on the card shown.</summary>
    public float remaining { get; private set; }

    /// <summary>Failed loads since the last good one.</summary>
    public int retryAttempt { get; private set; }

    /// <summary>Seconds until the next load is tried; negative when none is due.</summary>
    public float RetryIn => retryIn;

    /// <summary>Whether the player counts as age-restricted (stored "AgeSettings" below 13, default 12).</summary>
    public bool ageRestricted { get; private set; }

    public override void Init()
    {
        if (inited) return;
        var age = Application?.Settings.GetInt(AgeKey, 12) ?? 12;
        ageRestricted = age < 13;
        Log.Info("[Ads] Sponsored ads started" + (ageRestricted ? " for an age-restricted player." : "."));
        inited = true;
        Load();
    }

    public override bool IsAdReady(AdType type) => inited && type != AdType.banner && pending is null && template.IsAlive();

    public override void ShowAd(AdType type, Action<bool> onFinish, string placement)
    {
        ArgumentNullException.ThrowIfNull(onFinish);
        if (!inited) Init();
        if (type == AdType.banner) return;
        if (pending is not null || !template.IsAlive() || Scene is null)
        {
            onFinish(false);
            return;
        }
        card = Scene.Instantiate(template!);
        countdown = card.Find("Panel/Countdown")?.GetComponent<Text>();
        if (card.Find("Panel/Close")?.GetComponent<Button>() is { } close) close.Clicked += Close;
        countdownFormat = Localizer.GetString(CountdownKey, "%%") ?? "%%";
        pending = onFinish;
        pendingType = type;
        remaining = Math.Max(0f, duration);
        shownSeconds = -1;
        ShowSeconds();
        Log.Info("[Ads] Sponsored card for " + type + (string.IsNullOrEmpty(placement) ? "" : " at " + placement));
    }

    /// <summary>Closes the card early: a rewarded video counts as not watched, any other ad as seen.</summary>
    public void Close() => Finish(pendingType != AdType.unskipablevideo);

    protected override void Update()
    {
        if (retryIn >= 0f)
        {
            retryIn -= Time.UnscaledDeltaTime;
            if (retryIn <= 0f)
            {
                retryIn = -1f;
                Load();
            }
        }
        if (pending is null) return;
        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 0f) Finish(true);
        else ShowSeconds();
    }

    protected override void OnDestroy() => Finish(false);

    private void Load()
    {
        template = TemplateSource is { } source ? source() : ContentTemplate();
        if (template.IsAlive())
        {
            retryAttempt = 0;
            Loaded?.Invoke();
            return;
        }
        retryAttempt++;
        retryIn = retryAttempt + 1;
        Log.Warning("[Ads] No sponsored card (" + TemplatePath + "); trying again in " + retryIn.ToString(CultureInfo.InvariantCulture) + " s.");
    }

    private void Finish(bool watched)
    {
        if (pending is not { } report) return;
        pending = null;
        countdown = null;
        if (card.IsAlive()) card!.Scene?.Destroy(card);
        card = null;
        report(watched);
    }

    // Written only when the whole second changes, so the card costs no text per frame.
    private void ShowSeconds()
    {
        var seconds = (int)MathF.Ceiling(remaining);
        if (seconds == shownSeconds || !countdown.IsAlive()) return;
        shownSeconds = seconds;
        countdown!.Value = countdownFormat.Replace("%%", seconds.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    private SceneObject? ContentTemplate()
    {
        var content = Application is { } app ? ContentServices.Of(app) : null;
        return content is not null && content.Database.TryLoad<SceneObject>(TemplatePath, out var t) ? t : null;
    }
}
