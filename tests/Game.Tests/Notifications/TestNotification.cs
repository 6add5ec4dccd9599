/*
 * A plain holder of values that is not an Android notification, used to provoke two refusals: the
 * platform's check for its own type, and the file writer's failure on a delivery time left null.
 */
using Halvane.Notifications;

namespace Halvane.Caddow.Tests.Notifications;

/// <summary>A notification of some other platform, whose delivery time may be missing.</summary>
internal sealed class TestNotification : IGameNotification
{
    public int? Id { get; set; }
    public string? Title { get; set; }
    public string? Body { get; set; }
    public string? Subtitle { get; set; }
    public string? Data { get; set; }
    public string? Group { get; set; }
    public int? BadgeNumber { get; set; }
    public bool ShouldAutoCancel { get; set; }
    public DateTime? DeliveryTime { get; set; }
    public bool Scheduled => false;
    public string? SmallIcon { get; set; }
    public string? LargeIcon { get; set; }
}
