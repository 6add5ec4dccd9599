namespace Halvane.Caddow;

/// <summary>A notification the OS service hands back: its record, the id it was scheduled under and its channel.</summary>
public readonly record struct OsReceivedNotification(OsNotification Record, int Id, string Channel);
