using System.Globalization;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Library.Helpers;
using Lumora.Game.Economy;
using Lumora.Game.Presentation.Localization;
using EngineLog = Lumora.Engine.Diagnostics.Log;

namespace Lumora.Game.Services.Notifications;

/// <summary>
/// The local notifications' behaviour, shared by the notification module and its scene-singleton
/// variant: a daily reminder at the owner's hour, local time, repeating every interval, and one
/// notice five seconds after an ordered workshop upgrade arrives (a later order moves it).
/// Notifications are on or off as the player chose (stored "NotificationsOn", 1 = on); a delivery
/// notice that comes in while the game runs is signalled as <see cref="GameActions.UpgradeDelivered"/>.
/// <para>
/// Times are kept in UTC and turned into local time once, where the reminder's hour is chosen
/// (the calendar clock's time zone). A pending delivery notice ("DeliveredNotificationTime") is
/// scheduled again whenever the notifications are set up or turned on, so turning them on never
/// loses it.
/// </para>
/// </summary>
public sealed class NotificationScheduler : IDisposable
{
    private static readonly Color yellowColor = Color.FromBytes(255, 235, 4);

    private readonly INotificationOwner owner;
    private INotificationCenter? center;
    private IDataBus? subscribedBus;

    internal NotificationScheduler(INotificationOwner owner) => this.owner = owner;

    public int deliveredNotificationId { get; private set; } = -1;

    public int repeatIntervalNotificationId { get; private set; } = -1;

    public bool isOn { get; private set; }

    /// <summary>The channels have been set up.</summary>
    public bool isPrepare { get; private set; }

    public bool IsLogging { get; set; } = true;

    public event Action<bool>? StateChanged;

    /// <summary>The notification centre; the desktop's (the notification service on the session bus) unless a test gives another.</summary>
    public INotificationCenter Center
    {
        get
        {
            if (center is not null) return center;
            var app = owner.App ?? throw new InvalidOperationException("The notifications need a running application.");
            center = new DesktopNotificationCenter(app.DataFolder, app.WallClock, new FreedesktopNotifier());
            return center;
        }
        set => center = value;
    }

    /// <summary>A uniform whole number from 0 up to (not including) the argument; replaceable so a test decides the reminder's text.</summary>
    public Func<int, int> NextIndex { get; set; } = static max => LibraryRandom.Source.Next(max);

    private IStoredSettings? Prefs => owner.App?.Settings;

    private TimeProvider Clock => owner.App?.WallClock ?? TimeProvider.System;

    /// <summary>The set-up after its first frame: on by the stored choice, otherwise off (and told so).</summary>
    public void Start()
    {
        Trace("[NOTIFICATION] INIT");
        if (Prefs?.GetInt("NotificationsOn", -1) == 1) SetUpAndTurnOn();
        else
        {
            isOn = false;
            StateChanged?.Invoke(false);
        }
    }

    /// <summary>Hears the switch and the delivery orders on <paramref name="bus"/> (once).</summary>
    public void Listen(IDataBus bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        if (subscribedBus is not null) return;
        subscribedBus = bus;
        bus.OnSignal(GameActions.NotificationsStateChange, OnSignal);
        bus.OnSignal(GameActions.CreateItemDeliveredNotification, OnSignal);
    }

    /// <summary>Shows what has come due; called each frame by the owner.</summary>
    public void Tick()
    {
        if (isPrepare) Center.Tick(Clock.GetUtcNow().UtcDateTime);
    }

    public void Dispose()
    {
        if (subscribedBus is { } bus)
        {
            bus.RemoveListener(GameActions.NotificationsStateChange, OnSignal);
            bus.RemoveListener(GameActions.CreateItemDeliveredNotification, OnSignal);
            subscribedBus = null;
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
        if (owner.Menu.IsAlive()) owner.Menu!.SetActive(false);
        if (!state) return;
        Prefs?.SetInt("NotificationsOn", 1);
        SetNotificationsState(true);
    }

    public string GetTitleForItem() => ItemText(owner.HeaderKeys, NotificationManagerModule.DescriptionDefaultKey);

    public string GetDescriptionForItem() => ItemText(owner.DescriptionsKeys, NotificationManagerModule.TitleDefaultKey);

    private void SetUpAndTurnOn()
    {
        isOn = true;
        var c = Center;
        c.Initialize();
        c.RegisterChannel(new NotificationChannel(NotificationManagerModule.RepeatingChannel, "Channel with repeating notification", "For Generic notifications"));
        c.RegisterChannel(new NotificationChannel(NotificationManagerModule.DeliveredChannel, "Channel with notification delivered items", "For Generic notifications"));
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

    private void ScheduleReminder()
    {
        if (!isOn) return;
        var n = owner.HeaderKeys.Count;
        var i = n <= 1 ? 0 : NextIndex(n - 1);
        var (titleKey, bodyKey) = Keys(i);
        var fire = NotificationManagerModule.NextReminder(Clock.GetUtcNow().UtcDateTime, Clock.LocalTimeZone, owner.RequiredHour);
        var notification = new LocalNotification(Text(titleKey), Text(bodyKey), fire, owner.RepeatInterval);
        Trace("Next time = " + fire.ToString("o", CultureInfo.InvariantCulture));
        repeatIntervalNotificationId = Center.Send(notification, NotificationManagerModule.RepeatingChannel);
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
            deliveredNotificationId = Center.Send(notification, NotificationManagerModule.DeliveredChannel);
            Prefs?.SetInt("DeliveredNotificationId", deliveredNotificationId);
            Trace("[NOTIFICATION] Delivery Create id=" + deliveredNotificationId + " | next time = " + at);
        }
        else
        {
            Center.Replace(deliveredNotificationId, notification, NotificationManagerModule.DeliveredChannel);
            Trace("[NOTIFICATION] Delivery Update id=" + deliveredNotificationId + " | next time = " + at);
        }
        if (Prefs is { } prefs) StoredStamp.Write(prefs, NotificationManagerModule.DeliveryTimeKey, fireUtc);
    }

    private void RestorePendingDelivery()
    {
        if (Prefs is not { } prefs || !StoredStamp.TryRead(prefs, NotificationManagerModule.DeliveryTimeKey, out var fire)) return;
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
            Prefs?.DeleteKey(NotificationManagerModule.DeliveryTimeKey);
            deliveredNotificationId = -1;
            owner.Bus?.Signal(GameActions.UpgradeDelivered);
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
        index < owner.DescriptionsKeys.Count && index < owner.HeaderKeys.Count && !string.IsNullOrEmpty(owner.DescriptionsKeys[index]) && !string.IsNullOrEmpty(owner.HeaderKeys[index])
            ? (owner.DescriptionsKeys[index], owner.HeaderKeys[index])
            : (NotificationManagerModule.TitleDefaultKey, NotificationManagerModule.DescriptionDefaultKey);

    private static string Text(string key) => Localizer.GetString(key, NotificationManagerModule.FallbackText) ?? NotificationManagerModule.FallbackText;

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
