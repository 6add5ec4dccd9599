namespace Halvane.Caddow;

/// <summary>
/// What an <see cref="ActionType"/> member needs and promises, read by <see cref="ActionController"/> when it runs
/// and by the content check when it holds scene data to the game's rules (see <see cref="ActionRules"/>).
/// Every member carries one.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class ActionRuleAttribute : Attribute
{
    /// <summary>A kind that acts on <paramref name="needs"/>.</summary>
    public ActionRuleAttribute(ActionReference needs) => Needs = needs;

    /// <summary>The reference the kind acts on.</summary>
    public ActionReference Needs { get; }

    /// <summary>What the reference is for, when the field name alone does not say (shown by the check).</summary>
    public string Role { get; init; } = "";

    /// <summary>True when the kind still finishes (runs its <c>CallBackEvent</c>) without what it needs; false
    /// when it then does nothing at all and the chain stops there.</summary>
    public bool FinishesWithoutTarget { get; init; }

    /// <summary>True when the kind plays <c>nameAnim</c> (and <c>nameAnimTrack1</c>) as its <c>animType</c> says,
    /// at <c>timeScaleAnim</c>.</summary>
    public bool PlaysAnimation { get; init; }

    /// <summary>True when the kind puts on <c>nameSkin</c>.</summary>
    public bool ChangesSkin { get; init; }

    /// <summary>True when the kind finishes once per target rather than once.</summary>
    public bool FinishesPerTarget { get; init; }

    /// <summary>True when the kind's skeleton data is what it acts on.</summary>
    public bool UsesSkeleton => Needs == ActionReference.Skeleton;
}
