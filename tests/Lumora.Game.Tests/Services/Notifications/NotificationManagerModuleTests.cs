/*
 * Drives the notification module through a fixture that puts it on a bus, with a settable clock
 * and a display that records what it is given. A test moves the clock, signals the bus or orders a
 * delivery, then reads the scheduled entries, the stored settings and the signals that came back.
 * Times are written as local times of a zone three hours ahead of UTC and compared in UTC. The
 * data folder outlives a fixture, so a second fixture on the same folder acts as a restart of the
 * game.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Bus;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Services.Notifications;

namespace Lumora.Game.Tests.Services.Notifications;

public sealed class NotificationManagerModuleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so the random name gives a case its
    /// own settings and schedule, and nothing leaks between cases.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lumora-notifications-" + Guid.NewGuid().ToString("N"));

    public NotificationManagerModuleTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Turns a December 2026 time of the test zone into UTC by taking off three hours: Local(27,
    /// 19, 0) is 16:00 UTC on the 27th.
    /// </summary>
    private static DateTime Local(int day, int hour, int minute, int second = 0) => new DateTime(2026, 12, day, hour, minute, second, DateTimeKind.Utc).AddHours(-3);

    // local now (hour, minute), the reminder's local day
    [Theory]
    [InlineData(18, 59, 27)]
    [InlineData(19, 0, 28)]
    [InlineData(23, 30, 28)]
    [InlineData(0, 10, 27)]
    public void TheReminderIsAtNineteenTodayUntilNineteenAndTomorrowFromThen(int hour, int minute, int day)
    {
        // The rows sit on both sides of the limit: at 18:59 the reminder still fits on the 27th,
        // while at exactly 19:00 it already goes to the 28th. The row at 00:10 shows that a new
        // day starts with its own evening, even though it is still the 26th in UTC.
        using var f = new NotificationsFixture(folder, ZonedClock.AtLocal(2026, 12, 27, hour, minute));
        var reminder = Assert.Single(f.Scheduled);
        Assert.Equal(NotificationManagerModule.RepeatingChannel, reminder.Channel);
        Assert.Equal(Local(day, 19, 0), reminder.FireTimeUtc);
        Assert.Equal(reminder.Id, f.Module.repeatIntervalNotificationId);
    }

    [Fact]
    public void TheReminderTakesOneOfTheFirstPairsAndTheDeliveryNoticeTheThird()
    {
        var asked = new List<int>();
        // The fixture is left unstarted because the reminder's pair is drawn during the start; the
        // hook below has to be in place before that.
        using var f = new NotificationsFixture(folder, ZonedClock.AtLocal(2026, 12, 27, 10, 0), run: false);
        f.Module.NextIndex = max =>
        {
            // Recording the bound shows how far the draw may reach. With three pairs it is 2, so
            // the reminder can only get pair 0 or 1, and max - 1 picks pair 1.
            asked.Add(max);
            return max - 1;
        };
        f.Module.Initialize();
        f.Host.Step(2);
        f.Order(Local(27, 14, 0));

        // A single draw was made although two notifications were scheduled: the delivery notice
        // takes the third pair without asking the hook.
        Assert.Equal(new[] { 2 }, asked);
        Assert.Equal(new[] { "title1", "title2" }, f.Scheduled.Select(s => s.Title));
    }

    [Fact]
    public void ADeliveryNoticeComesFiveSecondsAfterTheArrivalAndALaterOrderMovesIt()
    {
        using var f = new NotificationsFixture(folder, ZonedClock.AtLocal(2026, 12, 27, 10, 0));
        f.Order(Local(27, 14, 0));
        var first = f.Scheduled.Single(s => s.Channel == NotificationManagerModule.DeliveredChannel);
        // The order carries the arrival time itself; the module adds the five seconds, so 14:00:00
        // becomes 14:00:05.
        Assert.Equal(Local(27, 14, 0, 5), first.FireTimeUtc);

        f.Order(Local(27, 15, 30));
        var moved = f.Scheduled.Single(s => s.Channel == NotificationManagerModule.DeliveredChannel);
        Assert.Equal(Local(27, 15, 30, 5), moved.FireTimeUtc);
        // The second order keeps the id of the first, and Single above proves the old entry did
        // not stay beside the moved one.
        Assert.Equal(first.Id, moved.Id);
        Assert.Equal(first.Id, f.Host.App.Settings.GetInt("DeliveredNotificationId"));
    }

    [Fact]
    public void TurningOffBeforeEverBeingOnSetsUpAndLeavesNothingScheduled()
    {
        using var f = new NotificationsFixture(folder, ZonedClock.AtLocal(2026, 12, 27, 10, 0), on: false);
        var states = new List<bool>();
        f.Module.StateChanged += states.Add;
        // With the setting absent, Initialize leaves the module unprepared, so the preparation
        // asserted below can only come from the signal.
        Assert.False(f.Module.isPrepare);

        f.Bus.Signal(GameActions.NotificationsStateChange, new DataBox("isState", false));

        Assert.True(f.Module.isPrepare);
        Assert.Empty(f.Scheduled);
        Assert.False(f.Module.CurrentState);
        Assert.Equal(new[] { false }, states);
        INotificationService? bound = null;
        f.Bus.Resolve<INotificationService>(s => bound = s);
        // Preparing also binds the module as the notification service on the bus, even when the
        // state asked for is off.
        Assert.Same(f.Module, bound);
    }

    [Fact]
    public void ADeliveryNoticeThatComesInDuringPlayClearsItsIdAndIsSignalledOnce()
    {
        var clock = ZonedClock.AtLocal(2026, 12, 27, 10, 0);
        using var f = new NotificationsFixture(folder, clock);
        f.Order(Local(27, 10, 1));
        var id = f.Module.deliveredNotificationId;

        // The notice is due at 10:01:05, five seconds after the arrival, so this puts the clock
        // one second past it before the frames run.
        clock.Utc = Local(27, 10, 1, 6);
        f.Host.Step(3);

        Assert.Single(f.Signals, s => s == GameActions.UpgradeDelivered);
        // The default of 99 tells a stored -1 from a missing key: the id must have been
        // overwritten, not just left out.
        Assert.Equal(-1, f.Host.App.Settings.GetInt("DeliveredNotificationId", 99));
        Assert.Contains(f.Display.Shown, s => s.Id == id);
        Assert.Contains(id, f.Display.Removed);
        Assert.DoesNotContain(f.Scheduled, s => s.Channel == NotificationManagerModule.DeliveredChannel);
    }

    [Fact]
    public void TurningOnAgainKeepsThePendingDeliveryNotice()
    {
        using var f = new NotificationsFixture(folder, ZonedClock.AtLocal(2026, 12, 27, 10, 0));
        f.Order(Local(27, 14, 0));

        f.Bus.Signal(GameActions.NotificationsStateChange, new DataBox("isState", false));
        Assert.Empty(f.Scheduled);
        f.Bus.Signal(GameActions.NotificationsStateChange, new DataBox("isState", true));

        // The reminder is listed first, which the index 1 on the next line relies on. Turning off
        // emptied the schedule, so the notice has to be put back with its old fire time.
        Assert.Equal(new[] { NotificationManagerModule.RepeatingChannel, NotificationManagerModule.DeliveredChannel }, f.Scheduled.Select(s => s.Channel));
        Assert.Equal(Local(27, 14, 0, 5), f.Scheduled[1].FireTimeUtc);
    }

    // key pairs in the lists: fewer than three fall back to the default keys for the delivery notice
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void AMissingKeyEntryFallsBackToTheDefaultKeys(int pairs)
    {
        // The delivery notice uses the pair at index 2, so two pairs are one too few, and zero
        // pairs leave the reminder without keys as well.
        using var f = new NotificationsFixture(folder, ZonedClock.AtLocal(2026, 12, 27, 10, 0), keyPairs: pairs);
        f.Order(Local(27, 14, 0));
        var notice = f.Scheduled.Single(s => s.Channel == NotificationManagerModule.DeliveredChannel);
        Assert.Equal(Localizer.GetString(NotificationManagerModule.TitleDefaultKey, NotificationManagerModule.FallbackText), notice.Title);
        Assert.NotEqual("title2", notice.Title);
    }

    [Fact]
    public void AYesToTheOfferStoresTheChoiceAndTurnsTheNotificationsOn()
    {
        using var f = new NotificationsFixture(folder, ZonedClock.AtLocal(2026, 12, 27, 10, 0), on: false);
        // The answer switches this object off, so the test supplies one in place of the offer's
        // menu.
        f.Module.menu = f.Host.Scene.CreateObject("Offer");

        f.Module.PlayerAnswer(true);

        Assert.Equal(1, f.Host.App.Settings.GetInt("NotificationsOn"));
        Assert.Equal(1, f.Host.App.Settings.GetInt("NotificationsOfferState"));
        Assert.False(f.Module.menu.ActiveSelf);
        Assert.True(f.Module.CurrentState);
        Assert.Single(f.Scheduled);
    }

    [Fact]
    public void WhatCameDueWhileTheGameWasClosedIsShownAtTheNextStart()
    {
        var clock = ZonedClock.AtLocal(2026, 12, 27, 10, 0);
        // The inner block disposes the first host before the next one starts; only the folder and
        // the clock carry over.
        using (var f = new NotificationsFixture(folder, clock)) f.Order(Local(27, 14, 0));

        clock.Utc = Local(28, 9, 0);
        using var next = new NotificationsFixture(folder, clock);

        // At 09:00 on the 28th both the reminder of 19:00 and the notice of 14:00:05 are past due.
        // The titles are sorted because their order on the display is not part of the check.
        Assert.Equal(new[] { "title0", "title2" }.OrderBy(t => t), next.Display.Shown.Select(s => s.Title).OrderBy(t => t));
        Assert.Single(next.Signals, s => s == GameActions.UpgradeDelivered);
        // Unlike a notice that arrives during play, one shown at the start stays on the display.
        Assert.Empty(next.Display.Removed);
        var reminder = Assert.Single(next.Scheduled);
        Assert.Equal(Local(28, 19, 0), reminder.FireTimeUtc);
    }

    [Fact]
    public async Task WithNoNotificationServiceTheGameLogsOnceAndGoesOn()
    {
        using var log = new LogCapture();
        // Nothing listens at this path, so connecting fails. Three calls over both entry points
        // must neither throw nor log more than one warning.
        using var notifier = new FreedesktopNotifier("unix:path=/nonexistent/lumora-test-bus");
        await notifier.NotifyAsync(1, "a", "b");
        await notifier.NotifyAsync(2, "c", "d");
        notifier.Show(3, "e", "f");
        Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith("[Notifications]", StringComparison.Ordinal));
    }
}
