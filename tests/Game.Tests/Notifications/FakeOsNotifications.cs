namespace Halvane.Caddow.Tests.Notifications;

/// <summary>An OS notification service that records what the game asks of it and hands out ids 1, 2, 3….</summary>
internal sealed class FakeOsNotifications : IOsNotificationService
{
    private int nextId;

    public event Action<OsNotification, int, string>? NotificationDelivered;

    public List<OsNotificationChannel> Channels { get; } = [];

    /// <summary>Every schedule call: the record, its channel, its id and whether the id was the caller's.</summary>
    public List<(OsNotification Record, string Channel, int Id, bool Explicit)> Scheduled { get; } = [];

    public List<int> Cancelled { get; } = [];

    public List<int> Dismissed { get; } = [];

    public int CancelAllCount { get; private set; }

    public int Subscribers => NotificationDelivered?.GetInvocationList().Length ?? 0;

    public OsReceivedNotification? Last { get; set; }

    public void Deliver(OsNotification record, int id, string channel) => NotificationDelivered?.Invoke(record, id, channel);

    public void RegisterChannel(OsNotificationChannel channel) => Channels.Add(channel);

    public int Schedule(OsNotification record, string channelId)
    {
        int id = ++nextId;
        Scheduled.Add((record, channelId, id, false));
        return id;
    }

    public void Schedule(OsNotification record, string channelId, int id) => Scheduled.Add((record, channelId, id, true));

    public void Cancel(int id) => Cancelled.Add(id);

    public void Dismiss(int id) => Dismissed.Add(id);

    public void CancelAll() => CancelAllCount++;

    public void DismissAll()
    {
    }

    public OsReceivedNotification? GetLastNotification() => Last;

    public bool AreNotificationsEnabled(string? channelId) => true;
}
