using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>With <c>--via-level-list</c>: the way to the level through the level list, before the menu's tap to start.</summary>
public sealed class AutoplayLevelListDecider : IAutoplayDecider
{
    private readonly AutoplayLevelList levelList;

    /// <summary>A decider that walks <paramref name="levelList"/> to each level in turn.</summary>
    public AutoplayLevelListDecider(AutoplayLevelList levelList) => this.levelList = levelList;

    /// <inheritdoc/>
    public SceneObject? Decide(AutoplayTurn turn)
    {
        if (turn.Menu is not { } menu || turn.Record is not { } record
            || !levelList.Step(turn.World, menu, record.Number - 1, out SceneObject? tap))
        {
            return null;
        }
        turn.Kind = AutoplayTapKind.LevelList;
        turn.Holds = true;
        return tap;
    }

    /// <inheritdoc/>
    public void Tapped(AutoplayTurn turn)
    {
    }
}
