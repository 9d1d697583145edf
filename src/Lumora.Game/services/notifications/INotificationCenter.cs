namespace Lumora.Game.Services.Notifications;

/// <summary>
/// The platform's local notification centre as the notification module uses it. Main thread
/// only; <see cref="Received"/> is raised from <see cref="Tick"/>.
/// </summary>
public interface INotificationCenter
{
    void Initialize();

    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification on a channel and answers its id.</summary>
    int Send(LocalNotification notification, string channelId);

    /// <summary>Puts <paramref name="notification"/> in place of the scheduled one with <paramref name="id"/> (scheduling it when that one is gone).</summary>
    void Replace(int id, LocalNotification notification, string channelId);

    void CancelAllDisplayed();

    void CancelAll();

    void CancelAllScheduled();

    void RemoveDisplayed(int id);

    /// <summary>A scheduled notification came due while the game runs.</summary>
    event Action<ReceivedNotification>? Received;

    /// <summary>Shows what has come due by <paramref name="utcNow"/>.</summary>
    void Tick(DateTime utcNow);
}
