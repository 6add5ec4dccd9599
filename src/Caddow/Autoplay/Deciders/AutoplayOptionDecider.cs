using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>The stage's option panel: the chooser picks once per opening, and the pick is tapped once it has grown in.</summary>
public sealed class AutoplayOptionDecider : IAutoplayDecider
{
    private readonly AutoplayChooser _chooser;
    private readonly AutoplayLevelTracker _levels;
    private List<ItemChooseButton>? _panelFor;
    private ItemChooseButton? _pick;

    /// <summary>Picks through <paramref name="chooser"/> for the level <paramref name="levels"/> follows.</summary>
    public AutoplayOptionDecider(AutoplayChooser chooser, AutoplayLevelTracker levels)
    {
        _chooser = chooser;
        _levels = levels;
    }

    /// <inheritdoc/>
    public SceneObject? Decide(AutoplayTurn turn)
    {
        ChooseStagePopup? panel = turn.Menu?.selectStagePopup;
        if (panel is null || !panel.SceneObject.ActiveInHierarchy || panel.isClick || panel.lstItemChoose.Count == 0
            || !AutoplayScreen.IsShown(panel.SceneObject))
        {
            return null;
        }
        if (!ReferenceEquals(panel.lstItemChoose, _panelFor))
        {
            // A new opening: decide once, so waiting before the tap never changes the choice.
            _panelFor = panel.lstItemChoose;
            _pick = _chooser.Pick(panel.lstItemChoose, _levels.Instance, _levels.InstanceCount);
            turn.Decided = true;
        }
        if (_pick is not { IsDestroyed: false, isTweening: false } pick || !pick.SceneObject.ActiveInHierarchy)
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
