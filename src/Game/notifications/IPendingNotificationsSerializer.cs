namespace Halvane.Notifications;

/// <summary>Writes the manager's pending notifications somewhere and reads them back.</summary>
public interface IPendingNotificationsSerializer
{
    /// <summary>Writes <paramref name="notifications"/>, replacing what was written before.</summary>
    void Serialize(IList<PendingNotification> notifications);

    /// <summary>The notifications written last, made fresh by <paramref name="platform"/>; none when nothing was written.</summary>
    IList<IGameNotification>? Deserialize(IGameNotificationsPlatform platform);
}
