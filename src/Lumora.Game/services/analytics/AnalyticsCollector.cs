using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modules;
using Lumora.Game.Economy;
using Lumora.Game.Economy.Wallets;

namespace Lumora.Game.Services.Analytics;

/// <summary>
/// Turns the game's bus signals into analytics events (<see cref="Analytics.SendEvent"/>): mask 3
/// (the social network and the attribution service) for the marketing milestones, mask 4 (the
/// app metrics) for the detailed game events. It keeps stored counters of the days since the first
/// start ("RetantionTracker" as ISO-8601 UTC, "TrackedDay") and of the ads watched. It reports its
/// set-up done once the level flow has reported the loaded level. Listeners stay through soft
/// resets and are removed on <see cref="Dispose"/>. A garbled payload value reads as its default.
/// </summary>
public sealed partial class AnalyticsCollector : ImplementerBase
{
    private const Analytics.Provider Marketing = Analytics.Provider.FaceBook | Analytics.Provider.AppsFlyer;
    private const Analytics.Provider Metrics = Analytics.Provider.AppMetrica;

    private static readonly string[] boosterNames = { "super_speed", "double_happiness", "fast_process", "magic_lamp", "restore_mood" };
    private static readonly int[] retentionDays = { 1, 2, 3, 4, 5, 6, 7, 14 };
    private static readonly int[] rewardedMilestones = { 2, 3, 4, 5, 6, 7, 8, 9, 10 };
    private static readonly int[] interstitialMilestones = { 4, 6, 8, 10, 12, 14, 16 };
    private static readonly int[] adMilestones = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 15, 17, 20, 25, 30, 35, 40 };

    private IDataBus? dataBus;
    private Action<bool>? onFinish;
    private bool subscribed;

    /// <summary>The loaded level's number as reported (30 added in house 2); -1 before one is loaded.</summary>
    public int levelNumber { get; private set; } = -1;

    public int houseNumber { get; private set; } = 1;

    /// <summary>Why the current attempt last failed ("extragoal", "wishes", "timer"); empty when no failure is pending.</summary>
    public string failReason { get; private set; } = string.Empty;

    public int secondChanceCounter { get; private set; }

    private IStoredSettings? Prefs => Application?.Settings ?? Lumora.Engine.Hosting.Application.Current?.Settings;

    private DateTime UtcNow => (Application?.WallClock ?? TimeProvider.System).GetUtcNow().UtcDateTime;

    private string LevelKey => "level_" + Text(levelNumber);

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        ArgumentNullException.ThrowIfNull(bus);
        dataBus = bus;
        this.onFinish = onFinish;
        CustomDebug.LogError("[Analytics] Start");
        TrackRetention();
        if (Prefs is { } prefs && prefs.GetInt("SendRegistered", 1) == 1)
        {
            prefs.SetInt("SendRegistered", 0);
            Send("af_complete_registration", Marketing);
        }
        RequestLevel();
        Subscribe(bus);
    }

    public override void Reset(Action<bool> onFinish)
    {
        levelNumber = -1;
        houseNumber = 1;
        failReason = string.Empty;
        secondChanceCounter = 0;
        this.onFinish = onFinish;
        RequestLevel();
    }

    public override void Dispose()
    {
        Unsubscribe();
        base.Dispose();
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>The rewarded-video counter ("AdsWatchedRew"), then the counter of all ads.</summary>
    public void TrackAdsWatchedRew()
    {
        var c = Count("AdsWatchedRew");
        if (Array.IndexOf(rewardedMilestones, c) >= 0) Send("ads_watched_rv_" + Text(c) + "_times", Marketing);
        Send("af_ads_success_rv", Marketing);
        TrackAdsWatched();
    }

    /// <summary>The interstitial counter ("AdsWatchedInt"), then the counter of all ads.</summary>
    public void TrackAdsWatchedInt()
    {
        var c = Count("AdsWatchedInt");
        if (Array.IndexOf(interstitialMilestones, c) >= 0) Send("ads_watched_int_" + Text(c) + "_times", Marketing);
        Send("af_ads_success_int", Marketing);
        TrackAdsWatched();
    }

    /// <summary>The counter of all ads watched ("AdsWatched").</summary>
    public void TrackAdsWatched()
    {
        var c = Count("AdsWatched");
        if (Array.IndexOf(adMilestones, c) >= 0) Send("ads_watched_" + Text(c) + "_times", Marketing);
        Send("af_ads_success", Marketing);
    }

    /// <summary>The spending name of a booster type in "all_booster_spendings".</summary>
    public static string BoosterTypeToName(int type) => type switch
    {
        0 => "spent_bootsbooster_15k",
        1 => "spent_happybooster_15k",
        2 => "spent_clockbooster_20k",
        3 => "spent_lampbooster_10k",
        4 => "spent_musicbooster_4k",
        _ => "unknwn",
    };

    private void RequestLevel() => LevelController.Instance.onInited += OnLevelLoaded;

    private void OnLevelLoaded()
    {
        var controller = LevelController.Instance;
        if (controller.loadedLevel is not { } level) return;
        houseNumber = controller.loadedHouseInd;
        levelNumber = level.levelNumber + (houseNumber == 2 ? 30 : 0);
        var report = onFinish;
        onFinish = null;
        report?.Invoke(true);
    }

    // Whole 24-hour periods since the stored stamp; the remainder carries over to the next start.
    private void TrackRetention()
    {
        if (Prefs is not { } prefs) return;
        const string stampKey = "RetantionTracker";
        var now = UtcNow;
        if (!prefs.HasKey(stampKey))
        {
            StoredStamp.Write(prefs, stampKey, now);
            prefs.SetInt("TrackedDay", 0);
            return;
        }
        if (!StoredStamp.TryRead(prefs, stampKey, out var stamp))
        {
            StoredStamp.Write(prefs, stampKey, now);
            return;
        }
        var hours = (long)Math.Floor((now - stamp).TotalHours);
        if (hours < 24) return;
        var days = (int)(hours / 24);
        var day = prefs.GetInt("TrackedDay", 0) + days;
        prefs.SetInt("TrackedDay", day);
        StoredStamp.Write(prefs, stampKey, stamp.AddHours(days * 24.0));
        if (Array.IndexOf(retentionDays, day) >= 0) Send("af_retention_d" + Text(day), Marketing);
    }

    private int Count(string key)
    {
        var prefs = Prefs;
        var c = (prefs?.GetInt(key, 0) ?? 0) + 1;
        prefs?.SetInt(key, c);
        return c;
    }

    private static void Send(string name, Analytics.Provider providers, double toSum = 0, params object?[] parameters)
    {
        Analytics.Instance.SendEvent(name, providers, toSum, parameters);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static T Read<T>(IDataProvider? data, string name, T fallback) =>
        PayloadReader.TryGet(data, name, "[Analytics]", out T value) && value is not null ? value : fallback;

    private static string BoosterName(int type) => type >= 0 && type < boosterNames.Length ? boosterNames[type] : Text(type);

    internal static Wallet.CurrencyType Currency(IDataProvider? data) => Read(data, "Currency", Wallet.CurrencyType.happiness);

    private static void Warn(string message) => Log.Warning("[Analytics] " + message);
}
