using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>The main menu's tap to start, once it has faded in.</summary>
public sealed class AutoplayTapToStartDecider : IAutoplayDecider
{
    /// <inheritdoc/>
    public SceneObject? Decide(AutoplayTurn turn)
    {
        if (turn.Menu is not { } menu || menu.UIMenu is not { ActiveInHierarchy: true } || !AutoplayScreen.IsShownOpaque(menu.startTextGO))
        {
            return null;
        }
        turn.Kind = AutoplayTapKind.TapToStart;
        return menu.startTextGO;
    }

    /// <inheritdoc/>
    public void Tapped(AutoplayTurn turn)
    {
    }
}
