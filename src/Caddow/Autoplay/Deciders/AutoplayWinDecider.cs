using System.Globalization;
using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>
/// The win popup: Next while levels remain. A popup that offers only the restart from the first level
/// means the game has no next level (the one asked for is missing); after the last level asked for,
/// that restart is tapped once to take the hub count.
/// </summary>
public sealed class AutoplayWinDecider : IAutoplayDecider
{
    private readonly AutoplayLevelTracker levels;

    /// <summary>Ends levels of <paramref name="levels"/>.</summary>
    public AutoplayWinDecider(AutoplayLevelTracker levels) => this.levels = levels;

    /// <inheritdoc/>
    public SceneObject? Decide(AutoplayTurn turn)
    {
        if (turn.Menu?.winPopup is not { } win || !win.SceneObject.ActiveInHierarchy)
        {
            return null;
        }
        turn.Holds = true;
        turn.Kind = AutoplayTapKind.WinNext;
        AutoplayLevelRecord? record = turn.Record;
        if (record is null && !levels.AwaitingAfter)
        {
            return null;
        }
        if (AutoplayScreen.IsShown(win.btnNextGO))
        {
            return win.btnNextGO;
        }
        if (!AutoplayScreen.IsShown(win.btnRestartGO))
        {
            return null;
        }
        if (record is not null)
        {
            levels.End(record, AutoplayOutcome.Missing, turn.Now, string.Format(CultureInfo.InvariantCulture,
                "the game ends after level {0}", record.Number - 1));
            return null;
        }
        turn.Kind = AutoplayTapKind.WinRestart;
        return win.btnRestartGO;
    }

    /// <inheritdoc/>
    public void Tapped(AutoplayTurn turn)
    {
    }
}
