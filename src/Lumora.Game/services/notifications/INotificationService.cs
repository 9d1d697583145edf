namespace Lumora.Game.Services.Notifications;

/// <summary>The notification module's face on the bus, for the panels that show and change the notification switch.</summary>
public interface INotificationService
{
    bool IsLogging { get; set; }

    /// <summary>Raised with the new state whenever notifications are turned on or off.</summary>
    event Action<bool>? StateChanged;

    /// <summary>Whether notifications are on.</summary>
    bool CurrentState { get; }
}
