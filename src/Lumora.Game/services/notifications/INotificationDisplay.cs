namespace Lumora.Game.Services.Notifications;

/// <summary>Puts a notification on the desktop's screen and takes it away.</summary>
public interface INotificationDisplay
{
    void Show(int id, string title, string body);

    void Remove(int id);
}
