namespace Halvane.Caddow.App;

/// <summary>What a tap of the bot is meant to do.</summary>
public enum AutoplayTapKind
{
    /// <summary>The main menu's tap to start.</summary>
    TapToStart,

    /// <summary>An option button of the stage panel.</summary>
    ChooseOption,

    /// <summary>The fail popup's continue (rewarded video) button.</summary>
    FailContinue,

    /// <summary>The fail popup's no button (restart).</summary>
    FailNo,

    /// <summary>The win popup's Next button.</summary>
    WinNext,

    /// <summary>The win popup's restart-from-the-first-level button.</summary>
    WinRestart,

    /// <summary>The rating prompt's close button.</summary>
    RatingDismiss,

    /// <summary>The rating prompt's fifth star.</summary>
    RateFiveStars,

    /// <summary>The advertisement card's close button.</summary>
    AdClose,

    /// <summary>The review sheet's "Not now".</summary>
    ReviewNotNow,

    /// <summary>The review sheet's fifth star.</summary>
    ReviewStar,

    /// <summary>The review sheet's "Submit".</summary>
    ReviewSubmit,

    /// <summary>The main menu's level-list button, or a level's button in the list.</summary>
    LevelList,
}
