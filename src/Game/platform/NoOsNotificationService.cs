/*
 * Accepts notification calls without keeping the record, so cancelling and dismissing have nothing
 * to undo. The counter behind the ids is its only state.
 */
namespace Halvane.Caddow;

/// <summary>Stands in until an OS notification service is bound: it hands out ids and shows nothing.</summary>
public sealed class NoOsNotificationService : IOsNotificationService
{
    private int nextId;

    /// <inheritdoc/>
    public event Action<OsNotification, int, string>? NotificationDelivered
    {
        add { }
        remove { }
    }

    public void RegisterChannel(OsNotificationChannel channel)
    {
    }

    /// <summary>
    /// Increment returns the raised value, so the first ids are 1, 2, 3, and calls from two threads
    /// get different ones.
    /// </summary>
    public int Schedule(OsNotification record, string channelId) => Interlocked.Increment(ref nextId);

    public void Schedule(OsNotification record, string channelId, int id)
    {
    }

    public void Cancel(int id)
    {
    }

    public void Dismiss(int id)
    {
    }

    public void CancelAll()
    {
    }

    public void DismissAll()
    {
    }

    public OsReceivedNotification? GetLastNotification() => null;

    public bool AreNotificationsEnabled(string? channelId) => false;
}
