using System.Reflection;

namespace Halvane.Caddow;

/// <summary>The <see cref="ActionRuleAttribute"/> of each <see cref="ActionType"/>, read once.</summary>
public static class ActionRules
{
    private static readonly ActionRuleAttribute Unknown = new(ActionReference.None);
    private static readonly Dictionary<ActionType, ActionRuleAttribute> Table = Read();

    /// <summary>The rule of <paramref name="kind"/>; a number no member has gets a rule that needs nothing and never finishes.</summary>
    public static ActionRuleAttribute Of(ActionType kind) => Table.TryGetValue(kind, out var rule) ? rule : Unknown;

    /// <summary>True when <paramref name="kind"/> is a member that carries its rule.</summary>
    public static bool Has(ActionType kind) => Table.ContainsKey(kind);

    /// <summary>The field of <see cref="ActionController"/> that holds <paramref name="reference"/>.</summary>
    public static string FieldOf(ActionReference reference) => reference switch
    {
        ActionReference.Targets => nameof(ActionController.goTarget),
        ActionReference.Sprites => nameof(ActionController.LstSprite),
        ActionReference.Skeleton => nameof(ActionController.animationGO),
        ActionReference.Camera => nameof(ActionController.currentCamera),
        ActionReference.Container => nameof(ActionController.goCamera),
        ActionReference.TargetAction => nameof(ActionController.targetAction),
        ActionReference.AudioClip => nameof(ActionController.audioClip),
        _ => "",
    };

    private static Dictionary<ActionType, ActionRuleAttribute> Read()
    {
        var table = new Dictionary<ActionType, ActionRuleAttribute>();
        foreach (FieldInfo field in typeof(ActionType).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetCustomAttribute<ActionRuleAttribute>() is { } rule)
            {
                table[(ActionType)field.GetValue(null)!] = rule;
            }
        }
        return table;
    }
}
