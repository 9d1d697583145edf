namespace Lumora.Game.Services.Notifications;

/// <summary>One local notification: its texts, icons, when it fires (UTC) and, for a reminder, how often it repeats.</summary>
public sealed record LocalNotification(string Title, string Body, DateTime FireTimeUtc, TimeSpan? RepeatInterval = null)
{
    public string SmallIcon { get; init; } = "app_icon_small";

    public string LargeIcon { get; init; } = "app_icon_large";
}

/// <summary>A notification that came in while the game runs.</summary>
public sealed record ReceivedNotification(int Id, string Title, string Body, string Channel);

/// <summary>A notification channel; the two of the game differ only in id and name.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description);
