using System.Collections;
using System.Globalization;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modules;
using Lumora.Game.Economy;
using Lumora.Game.Presentation.Localization;
using EngineLog = Lumora.Engine.Diagnostics.Log;
using Lumora.Game.Core.Library.Helpers;

namespace Lumora.Game.Services.Notifications;

/// <summary>
/// The module of the local notifications: a daily reminder at <see cref="requiredHoursNotification"/>
/// o'clock local time, repeating every <see cref="repeatInterval"/>, and one notice five seconds
/// after an ordered workshop upgrade arrives (a later order moves it). Notifications are on or off
/// as the player chose (stored "NotificationsOn", 1 = on); a delivery notice that comes in while
/// the game runs is signalled as <see cref="GameActions.UpgradeDelivered"/>. Bound on the bus as
/// <see cref="INotificationService"/>. It keeps its state through soft resets.
/// <para>
/// Times are kept in UTC and turned into local time once, where the reminder's hour is chosen
/// (the calendar clock's time zone). A pending delivery notice ("DeliveredNotificationTime") is
/// scheduled again whenever the notifications are set up or turned on, so turning them on never
/// loses it.
/// </para>
/// </summary>
public sealed class NotificationManagerModule : ModuleBase, INotificationService
{
    public const string RepeatingChannel = "repeating_channel";
    public const string DeliveredChannel = "delivered_channel";
    public const string TitleDefaultKey = "titleDefaultKey";
    public const string DescriptionDefaultKey = "descriptionDefaultKey";
    public const string FallbackText = "Return to the game";

    /// <summary>The stored arrival time of the pending delivery notice, ISO-8601 UTC.</summary>
    public const string DeliveryTimeKey = "DeliveredNotificationTime";

    private static readonly Color yellowColor = Color.FromBytes(255, 235, 4);

    /// <summary>The module's own notification offer panel.</summary>
    public SceneObject? menu;

    /// <summary>The localization keys of the notification bodies; entry 2 is the delivery notice's.</summary>
    public List<string> headerKeys = new();

    /// <summary>The localization keys of the notification titles, paired with <see cref="headerKeys"/> by index.</summary>
    public List<string> descriptionsKeys = new();

    /// <summary>The hour of the daily reminder, local time.</summary>
    public int requiredHoursNotification = 19;

    public TimeSpan repeatInterval = TimeSpan.FromHours(24);

    private INotificationCenter? center;
    private bool subscribed;

    public int deliveredNotificationId { get; private set; } = -1;

    public int repeatIntervalNotificationId { get; private set; } = -1;

    public bool isOn { get; private set; }

    /// <summary>The channels have been set up.</summary>
    public bool isPrepare { get; private set; }

    public bool IsLogging { get; set; } = true;

    public event Action<bool>? StateChanged;

    public bool CurrentState => isOn;

    /// <summary>The notification centre; the desktop's (the notification service on the session bus) unless a test gives another.</summary>
    public INotificationCenter Center
    {
        get
        {
            if (center is not null) return center;
            var app = Application ?? throw new InvalidOperationException("The notifications need a running application.");
            center = new DesktopNotificationCenter(app.DataFolder, app.WallClock, new FreedesktopNotifier());
            return center;
        }
        set => center = value;
    }

    /// <summary>A uniform whole number from 0 up to (not including) the argument; replaceable so a test decides the reminder's text.</summary>
    public Func<int, int> NextIndex { get; set; } = static max => LibraryRandom.Source.Next(max);

    private IStoredSettings? Prefs => Application?.Settings;

    private TimeProvider Clock => Application?.WallClock ?? TimeProvider.System;

    public override void Initialize() => StartRoutine(SetUp());

    public override void Reset()
    {
    }

    protected override void Update()
    {
        if (isPrepare) Center.Tick(Clock.GetUtcNow().UtcDateTime);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            dataBus.RemoveListener(GameActions.NotificationsStateChange, OnSignal);
            dataBus.RemoveListener(GameActions.CreateItemDeliveredNotification, OnSignal);
            subscribed = false;
        }
        if (center is not null) center.Received -= OnReceived;
        (center as IDisposable)?.Dispose();
    }

    /// <summary>Turns the notifications on or off: everything scheduled is cancelled, and when on the reminder and a pending delivery notice are scheduled again.</summary>
    public void SetNotificationsState(bool state)
    {
        if (!isPrepare) SetUpAndTurnOn();
        isOn = state;
        StateChanged?.Invoke(state);
        Trace("[NOTIFICATION] CancelAllNotification");
        CancelEverything();
        if (!isOn) return;
        ScheduleReminder();
        RestorePendingDelivery();
    }

    /// <summary>The answer to the module's own offer: stored, the offer hidden, and on a yes the notifications are turned on and that choice stored.</summary>
    public void PlayerAnswer(bool state)
    {
        Prefs?.SetInt("NotificationsOfferState", state ? 1 : 0);
        if (menu.IsAlive()) menu!.SetActive(false);
        if (!state) return;
        Prefs?.SetInt("NotificationsOn", 1);
        SetNotificationsState(true);
    }

    public string GetTitleForItem() => ItemText(headerKeys, DescriptionDefaultKey);

    public string GetDescriptionForItem() => ItemText(descriptionsKeys, TitleDefaultKey);

    private IEnumerator SetUp()
    {
        yield return null;
        Trace("[NOTIFICATION] INIT");
        if (Prefs?.GetInt("NotificationsOn", -1) == 1) SetUpAndTurnOn();
        else
        {
            isOn = false;
            StateChanged?.Invoke(false);
        }
        dataBus.Bind<INotificationService>(this);
        if (!subscribed)
        {
            subscribed = true;
            dataBus.OnSignal(GameActions.NotificationsStateChange, OnSignal);
            dataBus.OnSignal(GameActions.CreateItemDeliveredNotification, OnSignal);
        }
        ready = true;
    }

    private void SetUpAndTurnOn()
    {
        isOn = true;
        var c = Center;
        c.Initialize();
        c.RegisterChannel(new NotificationChannel(RepeatingChannel, "Channel with repeating notification", "For Generic notifications"));
        c.RegisterChannel(new NotificationChannel(DeliveredChannel, "Channel with notification delivered items", "For Generic notifications"));
        Trace("[NOTIFICATION] RegisterNotificationChannels");
        c.Received -= OnReceived;
        c.Received += OnReceived;
        CancelEverything();
        ScheduleReminder();
        RestorePendingDelivery();
        isPrepare = true;
    }

    private void CancelEverything()
    {
        var c = Center;
        c.CancelAllDisplayed();
        c.CancelAll();
        c.CancelAllScheduled();
        repeatIntervalNotificationId = -1;
    }

    /// <summary>The next time it is <paramref name="hour"/> o'clock in <paramref name="zone"/> after <paramref name="utcNow"/>, in UTC: today, or tomorrow from that hour on.</summary>
    public static DateTime NextReminder(DateTime utcNow, TimeZoneInfo zone, int hour)
    {
        ArgumentNullException.ThrowIfNull(zone);
        var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utcNow, DateTimeKind.Utc), zone);
        var day = local.Hour >= hour ? local.Date.AddDays(1) : local.Date;
        var at = DateTime.SpecifyKind(day.AddHours(hour), DateTimeKind.Unspecified);
        // An hour skipped by a clock change falls on the first valid moment after it.
        while (zone.IsInvalidTime(at)) at = at.AddMinutes(30);
        return TimeZoneInfo.ConvertTimeToUtc(at, zone);
    }

    private void ScheduleReminder()
    {
        if (!isOn) return;
        var n = headerKeys.Count;
        var i = n <= 1 ? 0 : NextIndex(n - 1);
        var (titleKey, bodyKey) = Keys(i);
        var fire = NextReminder(Clock.GetUtcNow().UtcDateTime, Clock.LocalTimeZone, requiredHoursNotification);
        var notification = new LocalNotification(Text(titleKey), Text(bodyKey), fire, repeatInterval);
        Trace("Next time = " + fire.ToString("o", CultureInfo.InvariantCulture));
        repeatIntervalNotificationId = Center.Send(notification, RepeatingChannel);
    }

    private void OnSignal(GameActions action, IDataProvider? data)
    {
        if (action == GameActions.NotificationsStateChange)
        {
            if (PayloadReader.TryGet(data, "isState", "[Notifications]", out bool state)) SetNotificationsState(state);
            else EngineLog.Warning("[Notifications] A notification switch without \"isState\" was ignored.");
            return;
        }
        if (!TryReadTime(data, out var arrival))
        {
            EngineLog.Warning("[Notifications] A delivery notice without a readable \"ItemForDelivery\" time was ignored.");
            return;
        }
        if (!isOn) return;
        ScheduleDelivery(arrival.AddSeconds(5));
    }

    private void ScheduleDelivery(DateTime fireUtc)
    {
        var (titleKey, bodyKey) = Keys(2);
        var notification = new LocalNotification(Text(titleKey), Text(bodyKey), fireUtc);
        deliveredNotificationId = Prefs?.GetInt("DeliveredNotificationId", -1) ?? -1;
        Trace("[NOTIFICATION] Before id=" + deliveredNotificationId);
        var at = fireUtc.ToString("o", CultureInfo.InvariantCulture);
        if (deliveredNotificationId < 0)
        {
            deliveredNotificationId = Center.Send(notification, DeliveredChannel);
            Prefs?.SetInt("DeliveredNotificationId", deliveredNotificationId);
            Trace("[NOTIFICATION] Delivery Create id=" + deliveredNotificationId + " | next time = " + at);
        }
        else
        {
            Center.Replace(deliveredNotificationId, notification, DeliveredChannel);
            Trace("[NOTIFICATION] Delivery Update id=" + deliveredNotificationId + " | next time = " + at);
        }
        if (Prefs is { } prefs) StoredStamp.Write(prefs, DeliveryTimeKey, fireUtc);
    }

    private void RestorePendingDelivery()
    {
        if (Prefs is not { } prefs || !StoredStamp.TryRead(prefs, DeliveryTimeKey, out var fire)) return;
        if (fire <= Clock.GetUtcNow().UtcDateTime) return;
        ScheduleDelivery(fire);
    }

    private void OnReceived(ReceivedNotification n)
    {
        Trace("[NOTIFICATION] Notification received : " + n.Id + "\n\n Notification received: \n .Title: " + n.Title + "\n .Body: " + n.Body + "\n .Channel: " + n.Channel);
        var storedDelivery = Prefs?.GetInt("DeliveredNotificationId", -1) ?? -1;
        if (n.Id == deliveredNotificationId || (deliveredNotificationId < 0 && n.Id == storedDelivery && storedDelivery >= 0))
        {
            Center.RemoveDisplayed(n.Id);
            Prefs?.SetInt("DeliveredNotificationId", -1);
            Prefs?.DeleteKey(DeliveryTimeKey);
            deliveredNotificationId = -1;
            dataBus?.Signal(GameActions.UpgradeDelivered);
            Trace("[NOTIFICATION] Delivery cancel id=" + n.Id);
        }
        else if (n.Id == repeatIntervalNotificationId)
        {
            Center.RemoveDisplayed(n.Id);
            Trace("[NOTIFICATION] Repeat interval cancel id=" + n.Id);
        }
    }

    // A missing entry in either list falls back to the default keys, never to an error.
    private (string Title, string Body) Keys(int index) =>
        index < descriptionsKeys.Count && index < headerKeys.Count && !string.IsNullOrEmpty(descriptionsKeys[index]) && !string.IsNullOrEmpty(headerKeys[index])
            ? (descriptionsKeys[index], headerKeys[index])
            : (TitleDefaultKey, DescriptionDefaultKey);

    private static string Text(string key) => Localizer.GetString(key, FallbackText) ?? FallbackText;

    private static string ItemText(List<string> keys, string defaultKey)
    {
        var key = keys.Count > 2 && !string.IsNullOrEmpty(keys[2]) ? keys[2] : defaultKey;
        return Localizer.GetString(key, key) ?? key;
    }

    private static bool TryReadTime(IDataProvider? data, out DateTime utc)
    {
        utc = default;
        if (data is null) return false;
        if (PayloadReader.TryGet(data, "ItemForDelivery", "[Notifications]", out object? value))
        {
            switch (value)
            {
                case DateTime d:
                    utc = d.Kind == DateTimeKind.Local ? d.ToUniversalTime() : DateTime.SpecifyKind(d, DateTimeKind.Utc);
                    return true;
                case DateTimeOffset o:
                    utc = o.UtcDateTime;
                    return true;
                case string s:
                    return DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);
            }
        }
        return false;
    }

    private void Trace(string line)
    {
        if (IsLogging) CustomDebug.Log(line, yellowColor);
    }
}
