namespace Halvane.Caddow.Check;

/// <summary>
/// One of the game's rules over the whole content folder, run by <c>caddow check</c> after the loader's own
/// findings. A check reads what it needs through the <see cref="CheckContext"/> and reports each problem there
/// with file and line; it never throws for bad content. <see cref="GameChecks"/> lists the checks that run.
/// </summary>
public interface IGameCheck
{
    /// <summary>Adds what is wrong to <paramref name="context"/>.</summary>
    void Run(CheckContext context);
}
