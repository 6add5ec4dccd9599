namespace Halvane.Notifications;

/// <summary>A notification channel as the game describes it.</summary>
public readonly struct LocalNotificationChannel
{
    public readonly string Id;
    public readonly string Name;
    public readonly string Description;
    public readonly bool ShowsBadge;
    public readonly bool ShowLights;
    public readonly bool Vibrates;
    public readonly bool HighPriority;
    public readonly NotificationStyle Style;
    public readonly PrivacyMode Privacy;
    public readonly int[]? VibrationPattern;

    /// <summary>A channel with a badge and vibration, no lights, not high priority, style popup, public, no pattern.</summary>
    public LocalNotificationChannel(string id, string name, string description)
        : this(id, name, description, NotificationStyle.Popup, true, false, true, false, PrivacyMode.Public, null)
    {
    }

    /// <summary>A channel with every setting given; the pattern's elements are kept as 32-bit milliseconds.</summary>
    public LocalNotificationChannel(string id, string name, string description, NotificationStyle style, bool showsBadge,
        bool showLights, bool vibrates, bool highPriority, PrivacyMode privacy, long[]? vibrationPattern)
    {
        Id = id;
        Name = name;
        Description = description;
        Style = style;
        ShowsBadge = showsBadge;
        ShowLights = showLights;
        Vibrates = vibrates;
        HighPriority = highPriority;
        Privacy = privacy;
        if (vibrationPattern is null)
        {
            VibrationPattern = null;
        }
        else
        {
            VibrationPattern = new int[vibrationPattern.Length];
            for (int i = 0; i < vibrationPattern.Length; i++)
            {
                VibrationPattern[i] = unchecked((int)vibrationPattern[i]);
            }
        }
    }
}
