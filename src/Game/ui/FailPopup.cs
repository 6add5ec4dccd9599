namespace Halvane.Caddow;

/// <summary>The fail popup: restart only, or with the offer to continue from the failed stage.
/// For now it only opens in one form or the other; its buttons and the rewarded continue come later.</summary>
public class FailPopup : Popup
{
    public bool shouldShowContinue;
    public bool isSaveHim = true;

    /// <summary>Opens the popup offering only the restart.</summary>
    public override void OnOpen()
    {
        base.OnOpen();
        shouldShowContinue = false;
    }

    /// <summary>Opens the popup with the continue offer; <paramref name="isSaveHim"/> picks the caption.</summary>
    public void OnOpenContinue(bool isSaveHim)
    {
        base.OnOpen();
        shouldShowContinue = true;
        this.isSaveHim = isSaveHim;
    }
}
