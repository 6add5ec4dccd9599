namespace Halvane.Notifications;

/// <summary>The object through which the notification manager talks to one OS notification service.</summary>
public interface IGameNotificationsPlatform
{
    /// <summary>A notification arrived from the OS (on whichever thread the OS uses).</summary>
    event Action<IGameNotification>? NotificationReceived;

    /// <summary>A new notification of the platform's own type.</summary>
    IGameNotification CreateNotification();

    /// <summary>Hands <paramref name="gameNotification"/> to the OS.</summary>
    void ScheduleNotification(IGameNotification gameNotification);

    /// <summary>Cancels a scheduled notification.</summary>
    void CancelNotification(int notificationId);

    /// <summary>Removes a displayed notification.</summary>
    void DismissNotification(int notificationId);

    /// <summary>Cancels every scheduled notification.</summary>
    void CancelAllScheduledNotifications();

    /// <summary>Removes every displayed notification.</summary>
    void DismissAllDisplayedNotifications();

    /// <summary>The notification whose tap opened the app, or none.</summary>
    IGameNotification? GetLastNotification();

    /// <summary>The app came to the foreground.</summary>
    void OnForeground();

    /// <summary>The app went to the background.</summary>
    void OnBackground();
}
