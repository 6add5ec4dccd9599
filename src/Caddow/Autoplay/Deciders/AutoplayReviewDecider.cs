using Halvane.Engine;
using Halvane.Services;

namespace Halvane.Caddow.App;

/// <summary>
/// The platform's review sheet after five stars: "Not now", or (random policy, on a seeded coin) the
/// fifth star and "Submit".
/// </summary>
public sealed class AutoplayReviewDecider : IAutoplayDecider
{
    private readonly AutoplayChooser chooser;
    private ReviewSheet? sheetFor;
    private bool sheetRates;

    /// <summary>Tosses its coin through <paramref name="chooser"/>.</summary>
    public AutoplayReviewDecider(AutoplayChooser chooser) => this.chooser = chooser;

    /// <inheritdoc/>
    public SceneObject? Decide(AutoplayTurn turn)
    {
        if (AutoplayScreen.FindReviewSheet(turn.World) is not { } sheet)
        {
            return null;
        }
        turn.Holds = true;
        turn.Kind = AutoplayTapKind.ReviewNotNow;
        if (!ReferenceEquals(sheet, sheetFor))
        {
            sheetFor = sheet;
            sheetRates = chooser.Policy == AutoplayPolicy.Random && chooser.Coin();
            turn.Decided = true;
        }
        if (!sheetRates)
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
