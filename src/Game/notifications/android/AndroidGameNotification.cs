using Halvane.Caddow;

namespace Halvane.Notifications.Android;

/// <summary>A notification of the Android platform: one OS notification record plus the id it goes out
/// under, its channel and whether it was handed to the OS.</summary>
public class AndroidGameNotification : IGameNotification
{
    private OsNotification internalNotification;

    /// <summary>A notification with an all-zero record (badge number 0, the zero date, auto-cancel off).</summary>
    public AndroidGameNotification()
    {
    }

    /// <summary>A notification received from the OS: a copy of its record, the id and the channel it came with.</summary>
    public AndroidGameNotification(OsNotification record, int deliveredId, string deliveredChannel)
    {
        internalNotification = record;
        Id = deliveredId;
        DeliveredChannel = deliveredChannel;
    }

    public int? Id { get; set; }

    /// <summary>The channel used when scheduling, or the one the notification arrived on.</summary>
    public string? DeliveredChannel { get; set; }

    public bool Scheduled { get; private set; }

    /// <summary>A copy of the OS record.</summary>
    public OsNotification InternalNotification => internalNotification;

    public string? Title
    {
        get => internalNotification.Title;
        set => internalNotification.Title = value;
    }

    public string? Body
    {
        get => internalNotification.Text;
        set => internalNotification.Text = value;
    }

    /// <summary>Android has no subtitle: always none, and setting it is ignored.</summary>
    public string? Subtitle
    {
        get => null;
        set { }
    }

    public string? Data
    {
        get => internalNotification.IntentData;
        set => internalNotification.IntentData = value;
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
        get => internalNotification.Number == -1 ? null : internalNotification.Number;
        set => internalNotification.Number = value ?? -1;
    }

    public bool ShouldAutoCancel
    {
        get => internalNotification.ShouldAutoCancel;
        set => internalNotification.ShouldAutoCancel = value;
    }

    /// <summary>The record's fire time; it always has one, so setting none is refused.</summary>
    public DateTime? DeliveryTime
    {
        get => internalNotification.FireTime;
        set
        {
            if (value is not { } time)
            {
                throw new ArgumentNullException(nameof(value));
            }
            internalNotification.FireTime = time;
        }
    }

    public string? SmallIcon
    {
        get => internalNotification.SmallIcon;
        set => internalNotification.SmallIcon = value;
    }

    public string? LargeIcon
    {
        get => internalNotification.LargeIcon;
        set => internalNotification.LargeIcon = value;
    }

    /// <summary>Marks the notification as handed to the OS.</summary>
    public void OnScheduled() => Scheduled = true;
}
