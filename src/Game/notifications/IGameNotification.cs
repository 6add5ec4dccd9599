namespace Halvane.Notifications;

/// <summary>One local notification, whatever the platform.</summary>
public interface IGameNotification
{
    /// <summary>Identifier known to the OS; none until assigned.</summary>
    int? Id { get; set; }

    /// <summary>Title line.</summary>
    string? Title { get; set; }

    /// <summary>Body text.</summary>
    string? Body { get; set; }

    /// <summary>Subtitle.</summary>
    string? Subtitle { get; set; }

    /// <summary>Opaque data returned when the notification opens the app.</summary>
    string? Data { get; set; }

    /// <summary>Grouping key (the Android platform uses it as the channel id).</summary>
    string? Group { get; set; }

    /// <summary>Number shown on the app badge.</summary>
    int? BadgeNumber { get; set; }

    /// <summary>Dismissed when tapped.</summary>
    bool ShouldAutoCancel { get; set; }

    /// <summary>When to show it, local time.</summary>
    DateTime? DeliveryTime { get; set; }

    /// <summary>It has been handed to the OS.</summary>
    bool Scheduled { get; }

    /// <summary>Name of the small icon resource.</summary>
    string? SmallIcon { get; set; }

    /// <summary>Name of the large icon resource.</summary>
    string? LargeIcon { get; set; }
}
