using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>
/// The fail popup: the continue when it is offered with a video (with the random policy, on a seeded
/// coin), tried once per opening; otherwise the no button once it has appeared. The restart-only form
/// has nothing to press and restarts by itself. Counts continues and restarts as the popup closes.
/// </summary>
public sealed class AutoplayFailDecider : IAutoplayDecider
{
    private readonly AutoplayChooser chooser;
    private bool wasOpen;
    private bool wantsContinue;
    private bool continueTried;

    /// <summary>Tosses its coin through <paramref name="chooser"/>.</summary>
    public AutoplayFailDecider(AutoplayChooser chooser) => this.chooser = chooser;

    /// <inheritdoc/>
    public SceneObject? Decide(AutoplayTurn turn)
    {
        if (turn.Menu is null)
        {
            return null;
        }
        turn.Kind = AutoplayTapKind.FailNo;
        Menu? menu = turn.Menu;
        FailPopup? fail = menu?.failPopup;
        bool open = fail is not null && fail.SceneObject.ActiveInHierarchy;
        if (open && !wasOpen)
        {
            continueTried = false;
            wantsContinue = chooser.Policy != AutoplayPolicy.Random || chooser.Coin();
        }
        if (!open && wasOpen && turn.Record is { } record && menu is not null)
        {
            // A continue shows the game interface again at once; a restart goes through the fade with it hidden.
            if (menu.UIGamePlay is { ActiveInHierarchy: true })
            {
                record.Continues++;
            }
            else
            {
                record.Restarts++;
            }
        }
        wasOpen = open;
        turn.Holds = open;
        if (!open)
        {
            return null;
        }
        if (fail!.continueButton is { } cont && !continueTried && wantsContinue
            && AutoplayScreen.IsShown(cont.SceneObject) && VideoOffered(cont))
        {
            turn.Kind = AutoplayTapKind.FailContinue;
            return cont.SceneObject;
        }
        return fail.noButton is { } no && AutoplayScreen.IsShown(no.SceneObject) ? no.SceneObject : null;
    }

    /// <inheritdoc/>
    public void Tapped(AutoplayTurn turn)
    {
        if (turn.Kind == AutoplayTapKind.FailContinue)
        {
            continueTried = true;
        }
    }

    // The continue button's look says whether a video can be shown; without either look, a player tries.
    private static bool VideoOffered(Button continueButton)
    {
        ViewAdsButton? look = continueButton.GetComponent<ViewAdsButton>();
        if (look is null || (look.panelHasAds is null && look.panelNoAds is null))
        {
            return true;
        }
        return look.panelHasAds is { ActiveInHierarchy: true };
    }
}
