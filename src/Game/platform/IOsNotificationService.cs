namespace Halvane.Caddow;

/// <summary>The operating system's local-notification service: channels, notifications scheduled under
/// an id it assigns or one given, cancel and dismiss, the notification whose tap opened the app, and a
/// callback for each delivered notification.</summary>
public interface IOsNotificationService
{
    /// <summary>Raised for each notification the service delivered, with its record, id and channel, on
    /// whichever thread the service uses.</summary>
    event Action<OsNotification, int, string>? NotificationDelivered;

    /// <summary>Registers (or updates) a channel.</summary>
    void RegisterChannel(OsNotificationChannel channel);

    /// <summary>Schedules <paramref name="record"/> on <paramref name="channelId"/> and returns the new id the service gave it.</summary>
    int Schedule(OsNotification record, string channelId);

    /// <summary>Schedules <paramref name="record"/> on <paramref name="channelId"/> under <paramref name="id"/>, replacing one already there.</summary>
    void Schedule(OsNotification record, string channelId, int id);

    /// <summary>Cancels the scheduled notification with that id.</summary>
    void Cancel(int id);

    /// <summary>Removes the displayed notification with that id.</summary>
    void Dismiss(int id);

    /// <summary>Cancels every scheduled notification of the app.</summary>
    void CancelAll();

    /// <summary>Removes every displayed notification of the app.</summary>
    void DismissAll();

    /// <summary>The notification whose tap opened (or brought back) the app, or none.</summary>
    OsReceivedNotification? GetLastNotification();

    /// <summary>Whether the user allows the app's notifications, overall (<paramref name="channelId"/> none) or on one channel.</summary>
    bool AreNotificationsEnabled(string? channelId);
}
