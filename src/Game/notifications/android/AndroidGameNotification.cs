using Halvane.Caddow;

namespace Halvane.Notifications.Android;

/// <summary>A notification of the Android platform: one OS notification record plus the id it goes out
/// under, its channel and whether it was handed to the OS.</summary>
public class AndroidGameNotification : IGameNotification
{
    private OsNotification _internalNotification;

    /// <summary>A notification with an all-zero record (badge number 0, the zero date, auto-cancel off).</summary>
    public AndroidGameNotification()
    {
    }

    /// <summary>A notification received from the OS: a copy of its record, the id and the channel it came with.</summary>
    public AndroidGameNotification(OsNotification record, int deliveredId, string deliveredChannel)
    {
        _internalNotification = record;
        Id = deliveredId;
        DeliveredChannel = deliveredChannel;
    }

    public int? Id { get; set; }

    /// <summary>The channel used when scheduling, or the one the notification arrived on.</summary>
    public string? DeliveredChannel { get; set; }

    public bool Scheduled { get; private set; }

    /// <summary>A copy of the OS record.</summary>
    public OsNotification InternalNotification => _internalNotification;

    public string? Title
    {
        get => _internalNotification.Title;
        set => _internalNotification.Title = value;
    }

    public string? Body
    {
        get => _internalNotification.Text;
        set => _internalNotification.Text = value;
    }

    /// <summary>Android has no subtitle: always none, and setting it is ignored.</summary>
    public string? Subtitle
    {
        get => null;
        set { }
    }

    public string? Data
    {
        get => _internalNotification.IntentData;
        set => _internalNotification.IntentData = value;
    }

    /// <summary>The channel id.</summary>
    public string? Group
    {
        get => DeliveredChannel;
        set => DeliveredChannel = value;
    }

    /// <summary>The record's number; −1 there reads as none and none is stored as −1.</summary>
    public int? BadgeNumber
    {
        get => _internalNotification.Number == -1 ? null : _internalNotification.Number;
        set => _internalNotification.Number = value ?? -1;
    }

    public bool ShouldAutoCancel
    {
        get => _internalNotification.ShouldAutoCancel;
        set => _internalNotification.ShouldAutoCancel = value;
    }

    /// <summary>The record's fire time; it always has one, so setting none is refused.</summary>
    public DateTime? DeliveryTime
    {
        get => _internalNotification.FireTime;
        set
        {
            if (value is not { } time)
            {
                throw new ArgumentNullException(nameof(value));
            }
            _internalNotification.FireTime = time;
        }
    }

    public string? SmallIcon
    {
        get => _internalNotification.SmallIcon;
        set => _internalNotification.SmallIcon = value;
    }

    public string? LargeIcon
    {
        get => _internalNotification.LargeIcon;
        set => _internalNotification.LargeIcon = value;
    }

    /// <summary>Marks the notification as handed to the OS.</summary>
    public void OnScheduled() => Scheduled = true;
}
