namespace Halvane.Caddow;

/// <summary>Every text the player can see that the code supplies itself: the reminder fallbacks,
/// the error messages, the main menu's level caption and the continue captions.</summary>
public static class Strings
{
    public const string COMMON_ERROR_MESSAGE = "Some errors happened. Please try again later!";
    public const string NETWORK_ERROR_MESSAGE = "Please check your internet connection to access this function!";
    public const string LEVEL_TEXT_FORMAT = "Level {0}";
    public const string SAVE_HIM_TEXT = "Save him";
    public const string SAVE_HER_TEXT = "Save her";

    /// <summary>Fallback reminder titles, phrases Title_0 to Title_4.</summary>
    public static readonly IReadOnlyList<string> NotificationTitles = Array.AsReadOnly(new[]
    {
        "Tobiah is in danger.",
        "Tobiah now needs your help.",
        "Mission is possible!",
        "We are too close to the destination!",
        "We are almost there!",
    });

    /// <summary>Fallback reminder bodies, phrases Body_0 to Body_3.</summary>
    public static readonly IReadOnlyList<string> NotificationBodies = Array.AsReadOnly(new[]
    {
        "Please!",
        "Come back and take your action!",
        "Let's go!",
        "Fighting!",
    });
}
