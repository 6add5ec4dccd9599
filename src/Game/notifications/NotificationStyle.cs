namespace Halvane.Notifications;

/// <summary>Importance of a channel; the values are the OS service's importance levels.</summary>
public enum NotificationStyle
{
    None = 0,
    NoSound = 2,
    Default = 3,
    Popup = 4,
}
