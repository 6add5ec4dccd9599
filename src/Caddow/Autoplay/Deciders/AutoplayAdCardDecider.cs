using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>The advertisement card covers everything while an ad runs; its close button appears once it may be closed.</summary>
public sealed class AutoplayAdCardDecider : IAutoplayDecider
{
    private readonly AutoplayLevelTracker levels;

    /// <summary>Counts closed cards on the levels of <paramref name="levels"/>.</summary>
    public AutoplayAdCardDecider(AutoplayLevelTracker levels) => this.levels = levels;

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
        if ((levels.Current ?? (levels.Records.Count > 0 ? levels.Records[^1] : null)) is { } record)
        {
            record.AdsClosed++;
        }
    }
}
