namespace Halvane.Caddow;

/// <summary>One notification record as the OS notification service keeps it: what it shows, when it
/// fires and how it behaves when tapped. A fresh record is all zero (no texts, the zero date, number 0,
/// auto-cancel off). Texts and numbers only (its icons are names for the OS), so the scan for unused art passes over it
/// instead of boxing each record it meets.</summary>
[Halvane.Engine.HoldsNoAssets]
public struct OsNotification
{
    /// <summary>The title line.</summary>
    public string? Title { get; set; }

    /// <summary>The body text.</summary>
    public string? Text { get; set; }

    /// <summary>Name of the small icon resource.</summary>
    public string? SmallIcon { get; set; }

    /// <summary>Name of the large icon resource.</summary>
    public string? LargeIcon { get; set; }

    /// <summary>When it is shown, in local wall-clock time.</summary>
    public DateTime FireTime { get; set; }

    /// <summary>The number shown on the app badge; −1 for none.</summary>
    public int Number { get; set; }

    /// <summary>Dismissed when tapped.</summary>
    public bool ShouldAutoCancel { get; set; }

    /// <summary>Opaque data handed back when the notification opens the app.</summary>
    public string? IntentData { get; set; }

    /// <summary>The service's own grouping key (the game groups by channel instead).</summary>
    public string? Group { get; set; }

    /// <summary>Display style: 0 the service's default.</summary>
    public int Style { get; set; }
}
