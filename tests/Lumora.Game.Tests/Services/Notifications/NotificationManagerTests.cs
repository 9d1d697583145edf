/*
 * Runs the scene singleton in a headless host and checks what it does before and after an
 * assembler with a bus appears. Setup goes in a fixed order: the setting is stored, the manager
 * gets its keys, hook and centre, then the assembler is woken and frames are stepped so the
 * manager can find it. From then on orders and state changes go over the assembler's bus, and
 * results are read from the shared centre. Host and centre use the same clock, so moving it once
 * moves both.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Services.Notifications;

namespace Lumora.Game.Tests.Services.Notifications;

/// <summary>The scene-singleton form of the notifications: it waits for the assembler and works on the assembler's bus.</summary>
public sealed class NotificationManagerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lumora-notifications-" + Guid.NewGuid().ToString("N"));
    private readonly ZonedClock clock = ZonedClock.AtLocal(2026, 12, 27, 10, 0);
    private readonly HeadlessHost host;
    private readonly RecordingDisplay display = new();
    private readonly DesktopNotificationCenter center;

    public NotificationManagerTests()
    {
        Directory.CreateDirectory(folder);
        host = new HeadlessHost(new ApplicationOptions { DataFolder = folder, WallClock = clock });
        // Stored before a test asks for the manager, so the scheduler finds the notifications
        // switched on when it is set up.
        host.App.Settings.SetInt("NotificationsOn", 1);
        center = new DesktopNotificationCenter(folder, clock, display);
    }

    public void Dispose()
    {
        // The folder goes last because the host and the centre both work on it.
        host.Dispose();
        center.Dispose();
        Directory.Delete(folder, true);
    }

    private static DateTime Local(int day, int hour, int minute, int second = 0) => new DateTime(2026, 12, day, hour, minute, second, DateTimeKind.Utc).AddHours(-3);

    private NotificationManager Manager()
    {
        // Keys, hook and centre are set before any frame is stepped, so the scheduler already has
        // them when the assembler turns up. The title text comes from descriptionsKeys and the
        // body from headerKeys.
        var manager = NotificationManager.Instance;
        for (var i = 0; i < 3; i++)
        {
            manager.headerKeys.Add("body" + i);
            manager.descriptionsKeys.Add("title" + i);
            Localizer.SetString("body" + i, "body" + i);
            Localizer.SetString("title" + i, "title" + i);
        }
        // Index 0 fixes the reminder on the first pair, so its title is title0.
        manager.Scheduler.NextIndex = _ => 0;
        manager.Scheduler.Center = center;
        return manager;
    }

    // The assembler wakes (and with it its bus) without starting its loading.
    private IDataBus WakeAssembler()
    {
        var holder = host.Scene.CreateObject("Assembler");
        // The holder is inactive while the component is added, which leaves time to clear Enabled
        // before activation wakes it. Adding it to an active object would wake it while still
        // enabled.
        holder.SetActive(false);
        var assembler = holder.AddComponent<Assembler>();
        assembler.Enabled = false;
        holder.SetActive(true);
        Assert.Same(assembler, Assembler.instance);
        return assembler.dataBus;
    }

    [Fact]
    public void NothingIsSetUpUntilTheAssemblerIsThereThenItsBusCarriesTheOrders()
    {
        var manager = Manager();
        // Several frames without an assembler show that the manager keeps waiting and neither
        // fails nor schedules anything.
        host.Step(5);
        Assert.Null(manager.DataBus);
        Assert.False(manager.Scheduler.isPrepare);
        Assert.Empty(center.Scheduled);

        var bus = WakeAssembler();
        host.Step(2);

        Assert.Same(bus, manager.DataBus);
        Assert.True(manager.Scheduler.isOn);
        var reminder = Assert.Single(center.Scheduled);
        Assert.Equal((NotificationManagerModule.RepeatingChannel, "title0", Local(27, 19, 0)), (reminder.Channel, reminder.Title, reminder.FireTimeUtc));

        bus.Signal(GameActions.CreateItemDeliveredNotification, new DataBox("ItemForDelivery", Local(27, 14, 0)));
        var notice = center.Scheduled.Single(s => s.Channel == NotificationManagerModule.DeliveredChannel);
        // As with the module on its own, the notice takes the third pair and fires five seconds
        // after the arrival.
        Assert.Equal(("title2", Local(27, 14, 0, 5)), (notice.Title, notice.FireTimeUtc));

        bus.Signal(GameActions.NotificationsStateChange, new DataBox("isState", false));
        Assert.Empty(center.Scheduled);
        Assert.False(manager.Scheduler.isOn);
    }

    [Fact]
    public void ItIsNotTheBoundServiceAndADeliveryThatComesInIsSignalledOnTheAssemblersBus()
    {
        Manager();
        var bus = WakeAssembler();
        host.Step(2);
        var bound = false;
        // The callback runs only if a service is bound. The flag is read at the end of the test,
        // so a binding made later, while the delivery is handled, would show as well.
        bus.Resolve<INotificationService>(_ => bound = true);
        var delivered = 0;
        bus.OnSignal(GameActions.UpgradeDelivered, (_, _) => delivered++);

        bus.Signal(GameActions.CreateItemDeliveredNotification, new DataBox("ItemForDelivery", Local(27, 10, 1)));
        // One second after the notice's time of 10:01:05, so the next frames find it due.
        clock.Utc = Local(27, 10, 1, 6);
        host.Step(3);

        Assert.False(bound);
        Assert.Equal(1, delivered);
        Assert.Equal(-1, host.App.Settings.GetInt("DeliveredNotificationId", -1));
    }

    [Fact]
    public void ASecondManagerInTheSceneRemovesItselfAndTheFirstStaysTheOne()
    {
        var first = Manager();
        var second = host.Scene.CreateObject("Another").AddComponent<NotificationManager>();
        // The second manager is judged after a frame, which gives it the chance to find the first
        // one and destroy itself.
        host.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, NotificationManager.Instance);
    }
}
