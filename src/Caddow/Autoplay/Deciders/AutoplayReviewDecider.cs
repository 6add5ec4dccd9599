using Halvane.Engine;
using Halvane.Services;

namespace Halvane.Caddow.App;

/// <summary>
/// The platform's review sheet after five stars: "Not now", or (random policy, on a seeded coin) the
/// fifth star and "Submit".
/// </summary>
public sealed class AutoplayReviewDecider : IAutoplayDecider
{
    private readonly AutoplayChooser _chooser;
    private ReviewSheet? _sheetFor;
    private bool _sheetRates;

    /// <summary>Tosses its coin through <paramref name="chooser"/>.</summary>
    public AutoplayReviewDecider(AutoplayChooser chooser) => _chooser = chooser;

    /// <inheritdoc/>
    public SceneObject? Decide(AutoplayTurn turn)
    {
        if (AutoplayScreen.FindReviewSheet(turn.World) is not { } sheet)
        {
            return null;
        }
        turn.Holds = true;
        turn.Kind = AutoplayTapKind.ReviewNotNow;
        if (!ReferenceEquals(sheet, _sheetFor))
        {
            _sheetFor = sheet;
            _sheetRates = _chooser.Policy == AutoplayPolicy.Random && _chooser.Coin();
            turn.Decided = true;
        }
        if (!_sheetRates)
        {
            return AutoplayScreen.FindShownButton(sheet.SceneObject, "NotNow");
        }
        if (sheet.Stars < ReviewSheet.STAR_COUNT)
        {
            turn.Kind = AutoplayTapKind.ReviewStar;
            return AutoplayScreen.FindShownButton(sheet.SceneObject, "Star5");
        }
        turn.Kind = AutoplayTapKind.ReviewSubmit;
        return AutoplayScreen.FindShownButton(sheet.SceneObject, "Submit");
    }

    /// <inheritdoc/>
    public void Tapped(AutoplayTurn turn)
    {
    }
}
