namespace Halvane.Caddow;

/// <summary>A notification channel as the OS notification service registers it. Importance and
/// lock-screen visibility use the service's levels: importance 0 none, 2 low, 3 default, 4 high;
/// visibility −1 secret, 0 private, 1 public.</summary>
public sealed record OsNotificationChannel(
    string Id,
    string Name,
    string Description,
    int Importance,
    bool CanBypassDnd,
    bool CanShowBadge,
    bool EnableLights,
    bool EnableVibration,
    IReadOnlyList<long>? VibrationPattern,
    int LockScreenVisibility);
