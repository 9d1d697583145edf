using Lumora.Engine.Hosting;
using Lumora.Game.Core.Bus;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Services.Notifications;

namespace Lumora.Game.Tests.Services.Notifications;

/// <summary>
/// The notification module on a bus over the desktop's notification centre, with a display that
/// records what it shows, a calendar clock the test moves in a time zone three hours east of UTC,
/// and a data folder that can outlive one run (a restart is a new fixture on the same folder).
/// </summary>
internal sealed class NotificationsFixture : IDisposable
{
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+3", TimeSpan.FromHours(3), "Test+3", "Test+3");

    public NotificationsFixture(string folder, ZonedClock clock, bool on = true, int keyPairs = 3, bool run = true)
    {
        Clock = clock;
        Host = new HeadlessHost(new ApplicationOptions { DataFolder = folder, WallClock = clock });
        if (on) Host.App.Settings.SetInt("NotificationsOn", 1);
        Center = new DesktopNotificationCenter(folder, clock, Display);
        var holder = Host.Scene.CreateObject("NotificationManagerModule");
        Module = holder.AddComponent<NotificationManagerModule>();
        for (var i = 0; i < keyPairs; i++)
        {
            Module.headerKeys.Add("body" + i);
            Module.descriptionsKeys.Add("title" + i);
            // The keys read as themselves, so a test sees which pair was taken.
            Localizer.SetString("body" + i, "body" + i);
            Localizer.SetString("title" + i, "title" + i);
        }
        Module.NextIndex = _ => 0;
        Module.Center = Center;
        Module.Connect(Bus);
        Bus.OnSignal<GameActions>((action, _) => Signals.Add(action));
        if (!run) return;
        Module.Initialize();
        Host.Step(2);
    }

    public ZonedClock Clock { get; }

    public HeadlessHost Host { get; }

    public DataBus Bus { get; } = new();

    public RecordingDisplay Display { get; } = new();

    public DesktopNotificationCenter Center { get; }

    public NotificationManagerModule Module { get; }

    public List<GameActions> Signals { get; } = new();

    public List<(int Id, string Channel, string Title, DateTime FireTimeUtc)> Scheduled => Center.Scheduled.ToList();

    public void Order(DateTime arrivalUtc) => Bus.Signal(GameActions.CreateItemDeliveredNotification, new DataBox("ItemForDelivery", arrivalUtc));

    public void Dispose() => Host.Dispose();
}

/// <summary>A calendar clock that stands still until moved, in <see cref="NotificationsFixture.Zone"/>.</summary>
internal sealed class ZonedClock(DateTime utc) : TimeProvider
{
    public DateTime Utc { get; set; } = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    public override DateTimeOffset GetUtcNow() => new(Utc, TimeSpan.Zero);

    public override TimeZoneInfo LocalTimeZone => NotificationsFixture.Zone;

    /// <summary>A clock at a local time of the test zone.</summary>
    public static ZonedClock AtLocal(int year, int month, int day, int hour, int minute, int second = 0) =>
        new(new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc).AddHours(-3));
}

internal sealed class RecordingDisplay : INotificationDisplay
{
    public List<(int Id, string Title, string Body)> Shown { get; } = new();

    public List<int> Removed { get; } = new();

    public void Show(int id, string title, string body) => Shown.Add((id, title, body));

    public void Remove(int id) => Removed.Add(id);
}
