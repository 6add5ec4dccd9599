using Halvane.Engine;

namespace Halvane.Caddow.Check;

/// <summary>The level selection popup's rules (<see cref="LevelPopupCheck"/>) as one of the checks of <c>caddow check</c>.</summary>
public sealed class LevelPopupRulesCheck : IGameCheck
{
    /// <inheritdoc/>
    public void Run(CheckContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var found = new List<ContentError>();
        LevelPopupCheck.Run(context.World, context.ContentRoot, found);
        foreach (ContentError problem in found)
        {
            context.Report(problem);
        }
    }
}
