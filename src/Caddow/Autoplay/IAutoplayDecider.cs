using Halvane.Engine;

namespace Halvane.Caddow.App;

/// <summary>
/// Looks at one screen (a popup, a card, a panel) and says what on it a player would tap next. The bot
/// asks its deciders in a fixed order, topmost screen first; the first that returns a target or holds
/// the turn wins it.
/// </summary>
public interface IAutoplayDecider
{
    /// <summary>The object to tap now (with <see cref="AutoplayTurn.Kind"/> set), or null when this screen has nothing ready.</summary>
    SceneObject? Decide(AutoplayTurn turn);

    /// <summary>Hears that the target this decider returned was pressed.</summary>
    void Tapped(AutoplayTurn turn);
}
