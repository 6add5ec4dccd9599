namespace Halvane.Notifications;

/// <summary>A notification platform with its own notification type.</summary>
public interface IGameNotificationsPlatform<TNotificationType> : IGameNotificationsPlatform
    where TNotificationType : IGameNotification
{
    /// <summary>A new notification of the platform's type.</summary>
    new TNotificationType CreateNotification();

    /// <summary>Hands <paramref name="notification"/> to the OS.</summary>
    void ScheduleNotification(TNotificationType notification);

    /// <summary>The notification whose tap opened the app, or none.</summary>
    new TNotificationType? GetLastNotification();
}
