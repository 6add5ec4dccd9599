namespace Halvane.Caddow.Check;

/// <summary>Every level template held to the game's rules (<see cref="CheckLevel"/>), and the actions of every other
/// template to theirs (<see cref="CheckActions"/>).</summary>
public sealed class LevelRulesCheck : IGameCheck
{
    /// <inheritdoc/>
    public void Run(CheckContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        foreach (var template in context.Templates)
        {
            if (template.IsLevel)
            {
                CheckLevel.Run(template, context);
                continue;
            }
            var actions = new List<ActionController>();
            template.Root.GetComponentsInChildren(actions, includeInactive: true);
            foreach (var a in actions)
            {
                CheckActions.Check(a, context.SkeletonOf, message => context.Report(template.Lines, a.SceneObject, message));
            }
        }
    }
}
