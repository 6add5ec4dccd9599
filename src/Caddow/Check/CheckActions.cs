/*
 * Judges one action component from its configured fields, without running it. Missing names the
 * reference a kind cannot do without; Finishes combines that answer with animType, while Check
 * words it as a problem. Check then looks at repeated Init callbacks and at the names to be found
 * in the skeleton that the caller's skeletonOf supplies. Problems leave through the report
 * callback as plain text, so the caller adds file, line and object path.
 */
using Halvane.Engine;
using Halvane.Skeleton;

namespace Halvane.Caddow.App;

/// <summary>Rules for one action component: the references its kind needs to run and finish, and the
/// animation and skin names it asks of its skeleton.</summary>
public static class CheckActions
{
    /// <summary>False when the action, as configured, can never run its <c>CallBackEvent</c>.</summary>
    public static bool Finishes(ActionController a) => Missing(a) is null && a.animType is AnimType.Loop or AnimType.End;

    /// <summary>Adds the action's problems to <paramref name="report"/>.</summary>
    public static void Check(ActionController a, Func<ISkeletonComponent, SkeletonData?> skeletonOf, Action<string> report)
    {
        // Does not return after reporting, so one action can yield several messages.
        if (Missing(a) is { } what)
        {
            report($"{a.actionType} action has no {what}: it never finishes");
        }
        int targets = 0;
        foreach (var t in a.goTarget)
        {
            if (t is not null)
            {
                targets++;
            }
        }
        // Null entries are not counted: three entries with one null give 2. One target, or an
        // event without calls, has nothing to repeat.
        if (a.actionType == ActionType.Init && targets > 1 && a.CallBackEvent.Calls.Count > 0)
        {
            report($"Init action finishes once per target: its CallBackEvent runs {targets} times");
        }
        if (a.animationGO is null || !UsesSkeleton(a.actionType))
        {
            return;
        }
        // One message stands for the skeleton; without its data no name could be looked up.
        if (skeletonOf(a.animationGO) is not { } data)
        {
            report($"{a.actionType} action: its skeleton cannot be loaded");
            return;
        }
        // FadeSpine and TimeScaleAnim also get this far, but only need a skeleton that loads,
        // since no name of theirs is checked.
        if (a.actionType is ActionType.Anim or ActionType.MoveCombo)
        {
            CheckAnimation(a.nameAnim, data, a.actionType, report);
            if (a.HaveAnimTrack1)
            {
                CheckAnimation(a.nameAnimTrack1, data, a.actionType, report);
            }
        }
        if (a.actionType == ActionType.ChangeSkinAnim && data.FindSkin(a.nameSkin) is null)
        {
            report($"ChangeSkinAnim action: skeleton '{data.Name}' has no skin '{a.nameSkin}'");
        }
    }

    private static void CheckAnimation(string name, SkeletonData data, ActionType kind, Action<string> report)
    {
        if (data.FindAnimation(name) is null)
        {
            report($"{kind} action: skeleton '{data.Name}' has no animation '{name}'");
        }
    }

    /// <summary>
    /// A kind listed here has its skeleton loaded whenever animationGO is set; name checks for a
    /// new kind need it listed here too.
    /// </summary>
    private static bool UsesSkeleton(ActionType kind) =>
        kind is ActionType.Anim or ActionType.MoveCombo or ActionType.ChangeSkinAnim or ActionType.FadeSpine or ActionType.TimeScaleAnim;

    // The reference without which the kind stops silently, as the action component does.
    private static string? Missing(ActionController a)
    {
        // The returned text completes the sentence "action has no ..." in Check, so word new cases
        // to fit it.
        switch (a.actionType)
        {
            case ActionType.StopAction:
            case ActionType.ResetAction:
                return a.targetAction is null ? "targetAction" : null;
            case ActionType.BgLoop:
            case ActionType.BgLoopY:
                return a.goCamera is null ? "goCamera (the tile container)" : null;
            case ActionType.ChangeSkinAnim:
            case ActionType.FadeSpine:
                return a.animationGO is null ? "animationGO" : null;
            case ActionType.SoundIfExist:
            case ActionType.SoundRepeat:
            case ActionType.PlaySoundBg:
                return a.audioClip is null ? "audioClip" : null;
            case ActionType.Init:
                // One non-null entry is enough; an empty list and one holding only nulls both
                // count as missing.
                foreach (var t in a.goTarget)
                {
                    if (t is not null)
                    {
                        return null;
                    }
                }
                return "goTarget";
            case ActionType.Shake:
                return a.goCamera is null ? "goCamera (the object shaken)" : null;
            case ActionType.ZoomCamera:
                return a.currentCamera is null ? "currentCamera" : null;
            default:
                return null;
        }
    }
}
