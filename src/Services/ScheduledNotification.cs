namespace Halvane.Services;

/// <summary>One notification the desktop notification service holds, as kept in its schedule file.</summary>
public sealed class ScheduledNotification
{
    public int Id { get; set; }

    public string Channel { get; set; } = "";

    /// <summary>The instant it falls due.</summary>
    public DateTimeOffset DueUtc { get; set; }

    /// <summary>The local wall-clock time the game asked for.</summary>
    public DateTime DueLocal { get; set; }

    public string? Title { get; set; }

    public string? Body { get; set; }

    public string? SmallIcon { get; set; }

    public string? LargeIcon { get; set; }

    /// <summary>The badge number; −1 for none.</summary>
    public int Number { get; set; } = -1;

    public bool AutoCancel { get; set; }

    public string? Data { get; set; }

    public string? Group { get; set; }

    public int Style { get; set; }
}
