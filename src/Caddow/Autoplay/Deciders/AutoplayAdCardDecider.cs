using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>The advertisement card covers everything while an ad runs; its close button appears once it may be closed.</summary>
public sealed class AutoplayAdCardDecider : IAutoplayDecider
{
    private readonly AutoplayLevelTracker _levels;

    /// <summary>Counts closed cards on the levels of <paramref name="levels"/>.</summary>
    public AutoplayAdCardDecider(AutoplayLevelTracker levels) => _levels = levels;

    /// <inheritdoc/>
    public SceneObject? Decide(AutoplayTurn turn)
    {
        if (AutoplayScreen.FindAdCard(turn.World) is not { } card)
        {
            return null;
        }
        turn.Kind = AutoplayTapKind.AdClose;
        turn.Holds = true;
        return AutoplayScreen.FindCloseButton(card);
    }

    /// <inheritdoc/>
    public void Tapped(AutoplayTurn turn)
    {
        // A card after the last level counts on the last level.
        if ((_levels.Current ?? (_levels.Records.Count > 0 ? _levels.Records[^1] : null)) is { } record)
        {
            record.AdsClosed++;
        }
    }
}
