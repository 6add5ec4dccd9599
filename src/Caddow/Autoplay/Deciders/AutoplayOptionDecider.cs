using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>The stage's option panel: the chooser picks once per opening, and the pick is tapped once it has grown in.</summary>
public sealed class AutoplayOptionDecider : IAutoplayDecider
{
    private readonly AutoplayChooser chooser;
    private readonly AutoplayLevelTracker levels;
    // Set while the panel is closed or its option chosen: the next opening is a new one (the panel keeps its button
    // list and buttons from one opening to the next, so they cannot tell).
    private bool awaitingOpening = true;
    private ItemChooseButton? pick;

    /// <summary>Picks through <paramref name="chooser"/> for the level <paramref name="levels"/> follows.</summary>
    public AutoplayOptionDecider(AutoplayChooser chooser, AutoplayLevelTracker levels)
    {
        this.chooser = chooser;
        this.levels = levels;
    }

    /// <inheritdoc/>
    public SceneObject? Decide(AutoplayTurn turn)
    {
        ChooseStagePopup? panel = turn.Menu?.selectStagePopup;
        if (panel is null || !panel.SceneObject.ActiveInHierarchy || panel.isClick)
        {
            awaitingOpening = true;
            return null;
        }
        if (panel.lstItemChoose.Count == 0 || !AutoplayScreen.IsShown(panel.SceneObject))
        {
            return null;
        }
        if (awaitingOpening)
        {
            // A new opening: decide once, so waiting before the tap never changes the choice.
            awaitingOpening = false;
            this.pick = chooser.Pick(panel.lstItemChoose, levels.Instance, levels.InstanceCount);
            turn.Decided = true;
        }
        if (this.pick is not { IsDestroyed: false, isTweening: false } pick || !pick.SceneObject.ActiveInHierarchy)
        {
            return null;
        }
        turn.Kind = AutoplayTapKind.ChooseOption;
        return pick.SceneObject;
    }

    /// <inheritdoc/>
    public void Tapped(AutoplayTurn turn)
    {
        if (turn.Record is { } record)
        {
            record.Choices++;
        }
    }
}
