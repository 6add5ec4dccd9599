namespace Halvane.Notifications;

/// <summary>How the notification manager hands notifications to the platform.</summary>
[Flags]
public enum OperatingMode
{
    /// <summary>Hand notifications to the platform at once.</summary>
    NoQueue = 0,

    /// <summary>Hold notifications that have a delivery time until the app goes to the background.</summary>
    Queue = 1,

    /// <summary>Cancel what the OS holds when the app comes to the foreground.</summary>
    ClearOnForegrounding = 2,

    /// <summary>After such a clearing, read the held notifications back for the next background pass.</summary>
    RescheduleAfterClearing = 4,

    QueueAndClear = Queue | ClearOnForegrounding,

    QueueClearAndReschedule = Queue | ClearOnForegrounding | RescheduleAfterClearing,
}
