namespace Halvane.Notifications;

/// <summary>A notification waiting in the manager's list for the queue pass.</summary>
public class PendingNotification
{
    /// <summary>Set by callers; nothing in the game reads it.</summary>
    public bool Reschedule;

    /// <summary>The notification itself.</summary>
    public readonly IGameNotification Notification;

    public PendingNotification(IGameNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        Notification = notification;
    }
}
