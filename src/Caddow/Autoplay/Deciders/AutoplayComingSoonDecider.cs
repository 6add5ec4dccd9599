using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>The coming-soon popup means the game has no level where one was asked for: the level is missing and the run ends.</summary>
public sealed class AutoplayComingSoonDecider : IAutoplayDecider
{
    private readonly AutoplayLevelTracker levels;

    /// <summary>Ends levels of <paramref name="levels"/>.</summary>
    public AutoplayComingSoonDecider(AutoplayLevelTracker levels) => this.levels = levels;

    /// <inheritdoc/>
    public SceneObject? Decide(AutoplayTurn turn)
    {
        if (turn.Menu?.comingSoonPopup is { } soon && soon.SceneObject.ActiveInHierarchy && turn.Record is { } record)
        {
            levels.End(record, AutoplayOutcome.Missing, turn.Now, "the coming-soon popup opened");
            turn.Holds = true;
        }
        return null;
    }

    /// <inheritdoc/>
    public void Tapped(AutoplayTurn turn)
    {
    }
}
