using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>
/// The rating prompt: closed with its own close button when it has one, else (and, with the random
/// policy, on a seeded coin) rated five stars. Acts once per opening.
/// </summary>
public sealed class AutoplayRatingDecider : IAutoplayDecider
{
    private readonly AutoplayChooser _chooser;
    private bool _wasOpen;
    private bool _acted;
    private bool _fiveStars;
    private SceneObject? _dismiss;

    /// <summary>Tosses its coin through <paramref name="chooser"/>.</summary>
    public AutoplayRatingDecider(AutoplayChooser chooser) => _chooser = chooser;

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
        if (open && !_wasOpen)
        {
            _acted = false;
            _dismiss = AutoplayScreen.FindButtonCalling(rating!.SceneObject, nameof(Popup.OnClose));
            _fiveStars = _dismiss is null || (_chooser.Policy == AutoplayPolicy.Random && _chooser.Coin());
            turn.Decided = true;
        }
        _wasOpen = open;
        turn.Holds = open;
        if (!open || _acted)
        {
            return null;
        }
        SceneObject? content = rating!.ContentGO ?? rating.SceneObject;
        SceneObject? target = _fiveStars
            ? (rating.ListButton.Count > 0 ? rating.ListButton[^1] : null)
            : _dismiss;
        if (_fiveStars)
        {
            turn.Kind = AutoplayTapKind.RateFiveStars;
        }
        return AutoplayScreen.IsShownOpaque(content) && AutoplayScreen.IsShown(target) ? target : null;
    }

    /// <inheritdoc/>
    public void Tapped(AutoplayTurn turn) => _acted = true;
}
