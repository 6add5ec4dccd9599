namespace Halvane.Notifications;

/// <summary>Visibility on the lock screen; the values are the OS service's visibility levels.</summary>
public enum PrivacyMode
{
    Secret = -1,
    Private = 0,
    Public = 1,
}
