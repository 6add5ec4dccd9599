using Halvane.Caddow;

namespace Halvane.Notifications.Android;

/// <summary>The notification platform over the OS notification service: schedules records on their
/// channel, cancels and dismisses by id, and turns the service's delivered callback into
/// <see cref="NotificationReceived"/>.</summary>
public class AndroidNotificationsPlatform : IGameNotificationsPlatform<AndroidGameNotification>, IDisposable
{
    private readonly IOsNotificationService service;
    private bool disposed;

    /// <summary>A platform over the bound OS notification service.</summary>
    public AndroidNotificationsPlatform()
        : this(PlatformServices.Notifications)
    {
    }

    /// <summary>A platform over <paramref name="service"/>; starts listening for delivered notifications.</summary>
    public AndroidNotificationsPlatform(IOsNotificationService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        this.service = service;
        this.service.NotificationDelivered += OnNotificationDelivered;
    }

    public event Action<IGameNotification>? NotificationReceived;

    /// <summary>The channel new notifications go out on; the manager sets it to its first channel.</summary>
    public string? DefaultChannelId { get; set; }

    /// <summary>The OS service this platform talks to.</summary>
    public IOsNotificationService Service => service;

    /// <summary>Whether the user allows the app's notifications, overall or on the channel <paramref name="channelId"/>.</summary>
    public static bool AreNotificationsEnabled(string? channelId = null) => PlatformServices.Notifications.AreNotificationsEnabled(channelId);

    public AndroidGameNotification CreateNotification() => new() { DeliveredChannel = DefaultChannelId };

    IGameNotification IGameNotificationsPlatform.CreateNotification() => CreateNotification();

    public void ScheduleNotification(AndroidGameNotification gameNotification)
    {
        ArgumentNullException.ThrowIfNull(gameNotification);
        string channel = gameNotification.DeliveredChannel ?? "";
        if (gameNotification.Id is { } id)
        {
            service.Schedule(gameNotification.InternalNotification, channel, id);
        }
        else
        {
            gameNotification.Id = service.Schedule(gameNotification.InternalNotification, channel);
        }
        gameNotification.OnScheduled();
    }

    public void ScheduleNotification(IGameNotification gameNotification)
    {
        ArgumentNullException.ThrowIfNull(gameNotification);
        if (gameNotification is not AndroidGameNotification android)
        {
            throw new InvalidOperationException("Notification provided to ScheduleNotification isn't an AndroidGameNotification.");
        }
        ScheduleNotification(android);
    }

    public void CancelNotification(int notificationId) => service.Cancel(notificationId);

    public void DismissNotification(int notificationId) => service.Dismiss(notificationId);

    public void CancelAllScheduledNotifications() => service.CancelAll();

    public void DismissAllDisplayedNotifications() => service.DismissAll();

    public AndroidGameNotification? GetLastNotification()
        => service.GetLastNotification() is { } last ? new AndroidGameNotification(last.Record, last.Id, last.Channel) : null;

    IGameNotification? IGameNotificationsPlatform.GetLastNotification() => GetLastNotification();

    public void OnForeground()
    {
    }

    public void OnBackground()
    {
    }

    /// <summary>Stops listening to the OS service.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        service.NotificationDelivered -= OnNotificationDelivered;
        GC.SuppressFinalize(this);
    }

    private void OnNotificationDelivered(OsNotification record, int id, string channel)
    {
        // Read once: a handler may unsubscribe on another thread meanwhile.
        Action<IGameNotification>? handlers = NotificationReceived;
        handlers?.Invoke(new AndroidGameNotification(record, id, channel));
    }
}
