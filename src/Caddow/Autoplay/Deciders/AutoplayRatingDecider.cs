using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>
/// The rating prompt: closed with its own close button when it has one, else (and, with the random
/// policy, on a seeded coin) rated five stars. Acts once per opening.
/// </summary>
public sealed class AutoplayRatingDecider : IAutoplayDecider
{
    private readonly AutoplayChooser chooser;
    private bool wasOpen;
    private bool acted;
    private bool fiveStars;
    private SceneObject? dismiss;

    /// <summary>Tosses its coin through <paramref name="chooser"/>.</summary>
    public AutoplayRatingDecider(AutoplayChooser chooser) => this.chooser = chooser;

    /// <inheritdoc/>
    public SceneObject? Decide(AutoplayTurn turn)
    {
        if (turn.Menu is null)
        {
            return null;
        }
        turn.Kind = AutoplayTapKind.RatingDismiss;
        RatingPopup? rating = turn.Menu?.ratingPopup;
        bool open = rating is not null && rating.SceneObject.ActiveInHierarchy;
        if (open && !wasOpen)
        {
            acted = false;
            dismiss = AutoplayScreen.FindButtonCalling(rating!.SceneObject, nameof(Popup.OnClose));
            fiveStars = dismiss is null || (chooser.Policy == AutoplayPolicy.Random && chooser.Coin());
            turn.Decided = true;
        }
        wasOpen = open;
        turn.Holds = open;
        if (!open || acted)
        {
            return null;
        }
        SceneObject? content = rating!.ContentGO ?? rating.SceneObject;
        SceneObject? target = fiveStars
            ? (rating.ListButton.Count > 0 ? rating.ListButton[^1] : null)
            : dismiss;
        if (fiveStars)
        {
            turn.Kind = AutoplayTapKind.RateFiveStars;
        }
        return AutoplayScreen.IsShownOpaque(content) && AutoplayScreen.IsShown(target) ? target : null;
    }

    /// <inheritdoc/>
    public void Tapped(AutoplayTurn turn) => acted = true;
}
