using System.Collections;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Services.Notifications;

/// <summary>
/// The module of the local notifications (the behaviour is <see cref="NotificationScheduler"/>'s):
/// a daily reminder at <see cref="requiredHoursNotification"/> o'clock local time, repeating every
/// <see cref="repeatInterval"/>, and one notice five seconds after an ordered workshop upgrade
/// arrives. Bound on the bus as <see cref="INotificationService"/>. It keeps its state through soft
/// resets.
/// </summary>
public sealed class NotificationManagerModule : ModuleBase, INotificationService, INotificationOwner
{
    public const string RepeatingChannel = "repeating_channel";
    public const string DeliveredChannel = "delivered_channel";
    public const string TitleDefaultKey = "titleDefaultKey";
    public const string DescriptionDefaultKey = "descriptionDefaultKey";
    public const string FallbackText = "Return to the game";

    /// <summary>The stored arrival time of the pending delivery notice, ISO-8601 UTC.</summary>
    public const string DeliveryTimeKey = "DeliveredNotificationTime";

    /// <summary>The module's own notification offer panel.</summary>
    public SceneObject? menu;

    /// <summary>The localization keys of the notification bodies; entry 2 is the delivery notice's.</summary>
    public List<string> headerKeys = new();

    /// <summary>The localization keys of the notification titles, paired with <see cref="headerKeys"/> by index.</summary>
    public List<string> descriptionsKeys = new();

    /// <summary>The hour of the daily reminder, local time.</summary>
    public int requiredHoursNotification = 19;

    public TimeSpan repeatInterval = TimeSpan.FromHours(24);

    private NotificationScheduler? scheduler;

    public NotificationScheduler Scheduler => scheduler ??= new NotificationScheduler(this);

    public int deliveredNotificationId => Scheduler.deliveredNotificationId;

    public int repeatIntervalNotificationId => Scheduler.repeatIntervalNotificationId;

    public bool isOn => Scheduler.isOn;

    /// <summary>The channels have been set up.</summary>
    public bool isPrepare => Scheduler.isPrepare;

    public bool IsLogging
    {
        get => Scheduler.IsLogging;
        set => Scheduler.IsLogging = value;
    }

    public event Action<bool>? StateChanged
    {
        add => Scheduler.StateChanged += value;
        remove => Scheduler.StateChanged -= value;
    }

    public bool CurrentState => isOn;

    /// <inheritdoc cref="NotificationScheduler.Center"/>
    public INotificationCenter Center
    {
        get => Scheduler.Center;
        set => Scheduler.Center = value;
    }

    /// <inheritdoc cref="NotificationScheduler.NextIndex"/>
    public Func<int, int> NextIndex
    {
        get => Scheduler.NextIndex;
        set => Scheduler.NextIndex = value;
    }

    SceneObject? INotificationOwner.Menu => menu;

    List<string> INotificationOwner.HeaderKeys => headerKeys;

    List<string> INotificationOwner.DescriptionsKeys => descriptionsKeys;

    int INotificationOwner.RequiredHour => requiredHoursNotification;

    TimeSpan INotificationOwner.RepeatInterval => repeatInterval;

    Application? INotificationOwner.App => Application;

    IDataBus? INotificationOwner.Bus => dataBus;

    public override void Initialize() => StartRoutine(SetUp());

    public override void Reset()
    {
    }

    protected override void Update() => Scheduler.Tick();

    protected override void OnDestroy() => scheduler?.Dispose();

    /// <inheritdoc cref="NotificationScheduler.SetNotificationsState"/>
    public void SetNotificationsState(bool state) => Scheduler.SetNotificationsState(state);

    /// <inheritdoc cref="NotificationScheduler.PlayerAnswer"/>
    public void PlayerAnswer(bool state) => Scheduler.PlayerAnswer(state);

    public string GetTitleForItem() => Scheduler.GetTitleForItem();

    public string GetDescriptionForItem() => Scheduler.GetDescriptionForItem();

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

    private IEnumerator SetUp()
    {
        yield return null;
        Scheduler.Start();
        dataBus.Bind<INotificationService>(this);
        Scheduler.Listen(dataBus);
        ready = true;
    }
}
