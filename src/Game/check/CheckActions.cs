/*
 * Judges one action from two inputs, its configured fields and the rule ActionRules gives for its
 * kind, and keeps no state between calls. WhyItNeverFinishes takes the decision on finishing and
 * returns the first reason it meets. Check reports that reason and goes on to the names the action
 * asks of its skeleton, while Finishes reduces it to the yes or no by which CheckChains decides
 * whether to follow an action's CallBackEvent. A reason added there therefore changes both the
 * messages and which chains count as reaching their end.
 */
using Halvane.Engine;
using Halvane.Skeleton;

namespace Halvane.Caddow.Check;

/// <summary>Rules for one action component, read from its kind's <see cref="ActionRuleAttribute"/>: the reference
/// without which it never finishes, the animation and skin names it asks of its skeleton, and the settings with
/// which it can never finish.</summary>
public static class CheckActions
{
    /// <summary>False when the action, as configured, can never run its <c>CallBackEvent</c>.</summary>
    public static bool Finishes(ActionController a) => WhyItNeverFinishes(a) is null;

    /// <summary>Adds the action's problems to <paramref name="report"/>.</summary>
    public static void Check(ActionController a, Func<ISkeletonComponent, SkeletonData?> skeletonOf, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(skeletonOf);
        ArgumentNullException.ThrowIfNull(report);
        ActionRuleAttribute rule = ActionRules.Of(a.actionType);
        // Returning here keeps an unknown kind to one message, since WhyItNeverFinishes would give
        // its own reason for the same fault.
        if (!ActionRules.Has(a.actionType))
        {
            report($"actionType {(int)a.actionType} is not an action kind: the action does nothing and never finishes");
            return;
        }
        // No return after this report, so wrong animation or skin names show up in the same run.
        if (WhyItNeverFinishes(a) is { } why)
        {
            report(why);
        }
        int targets = CountTargets(a);
        // Three set targets with one listener give "runs 3 times"; with an empty CallBackEvent the
        // repetition has no effect and stays unreported.
        if (rule.FinishesPerTarget && targets > 1 && a.CallBackEvent.Calls.Count > 0)
        {
            report($"{a.actionType} action finishes once per target: its CallBackEvent runs {targets} times");
        }
        // A missing animationGO is passed over silently here, because WhyItNeverFinishes reports
        // it for the kinds whose rule needs it to finish.
        if (a.animationGO is null || !rule.UsesSkeleton)
        {
            return;
        }
        if (skeletonOf(a.animationGO) is not { } data)
        {
            report($"{a.actionType} action: its skeleton cannot be loaded");
            return;
        }
        if (rule.PlaysAnimation)
        {
            CheckAnimation(a.nameAnim, data, a.actionType, report);
            if (a.HaveAnimTrack1)
            {
                CheckAnimation(a.nameAnimTrack1, data, a.actionType, report);
            }
        }
        if (rule.ChangesSkin && data.FindSkin(a.nameSkin) is null)
        {
            report($"{a.actionType} action: skeleton '{data.Name}' has no skin '{a.nameSkin}'");
        }
    }

    // Why the action, as written, stops its chain for good; null when it can finish.
    private static string? WhyItNeverFinishes(ActionController a)
    {
        ActionRuleAttribute rule = ActionRules.Of(a.actionType);
        if (!ActionRules.Has(a.actionType))
        {
            return "not an action kind";
        }
        if (!rule.FinishesWithoutTarget && !Has(a, rule.Needs))
        {
            string role = rule.Role.Length > 0 ? $" ({rule.Role})" : "";
            return $"{a.actionType} action has no {ActionRules.FieldOf(rule.Needs)}{role}: it never finishes";
        }
        if (rule.PlaysAnimation && a.animationGO is not null)
        {
            // The parentheses matter: "not Loop or End" would parse as "(not Loop) or End" and
            // refuse End as well.
            if (a.actionType == ActionType.Anim && a.animType is not (AnimType.Loop or AnimType.End))
            {
                return $"{a.actionType} action: animType {(int)a.animType} is neither Loop nor End: it never finishes";
            }
            // Written as a negated comparison so that NaN is caught along with 0 and negative
            // values; "<= 0f" would let NaN through.
            if (a.animType == AnimType.End && !(a.timeScaleAnim > 0f))
            {
                return $"{a.actionType} action of animType End has timeScaleAnim {a.timeScaleAnim}: its animation never plays to the end, " +
                    "so it never finishes (give timeScaleAnim a value above 0, or use animType Loop with a timeAction)";
            }
        }
        // Turning the holder off matters only when CallBackEvent has calls to run, so an action
        // that ends its chain may hide its own parent.
        if (a.actionType == ActionType.Active && !a.valueBoolTo && a.CallBackEvent.Calls.Count > 0 && DeactivatedHolder(a) is { } holder)
        {
            string which = holder == a.SceneObject ? "its own object" : $"'{holder.Path}', which holds it";
            return $"Active action turns off {which}: the step that runs its CallBackEvent is then refused and the chain stops " +
                "(put the action on an object that stays active, e.g. outside what it hides)";
        }
        return null;
    }

    // The target that is the action's own object or one of its parents: turning it off stops the action's own calls.
    private static SceneObject? DeactivatedHolder(ActionController a)
    {
        foreach (var t in a.goTarget)
        {
            // The climb starts at the action's own object, so that counts as a holder too; a null
            // target ends the loop at once.
            for (Transform? p = a.SceneObject.Transform; p is not null && t is not null; p = p.Parent)
            {
                if (p.SceneObject == t)
                {
                    return t;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// One non-null entry is enough for the list references, and a reference not named here counts
    /// as present, so it never yields a reason.
    /// </summary>
    private static bool Has(ActionController a, ActionReference reference) => reference switch
    {
        ActionReference.Targets => CountTargets(a) > 0,
        ActionReference.Sprites => a.LstSprite.Any(s => s is not null),
        ActionReference.Skeleton => a.animationGO is not null,
        ActionReference.Camera => a.currentCamera is not null,
        ActionReference.Container => a.goCamera is not null,
        ActionReference.TargetAction => a.targetAction is not null,
        ActionReference.AudioClip => a.audioClip is not null,
        _ => true,
    };

    /// <summary>
    /// Empty slots are skipped but an object listed twice counts twice: [A, null, A] gives 2.
    /// </summary>
    private static int CountTargets(ActionController a)
    {
        int targets = 0;
        foreach (var t in a.goTarget)
        {
            if (t is not null)
            {
                targets++;
            }
        }
        return targets;
    }

    private static void CheckAnimation(string name, SkeletonData data, ActionType kind, Action<string> report)
    {
        if (data.FindAnimation(name) is null)
        {
            report($"{kind} action: skeleton '{data.Name}' has no animation '{name}'");
        }
    }
}
