using System.Numerics;
using Halvane.Core;
using Halvane.Engine;
using Halvane.Skeleton;
using Halvane.Tweening;

namespace Halvane.Caddow;

using Skeleton = Halvane.Skeleton.Skeleton;

// Skeleton kinds: Anim, MoveCombo, FadeSpine, ChangeSkinAnim (effect), TimeScaleAnim (effect in the callback sequence).
public partial class ActionController
{
    private static readonly Func<Skeleton, float> GetSkeletonAlpha = static s => s.Alpha;
    private static readonly Action<Skeleton, float> SetSkeletonAlpha = static (s, a) => s.Alpha = a;

    private void OnActionAnim()
    {
        // A missing skeleton must not break the chain (the kind finishes without it).
        if (LacksWhatItNeeds(timeAction))
        {
            return;
        }
        ISkeletonComponent skeleton = LiveSkeleton()!;
        switch (animType)
        {
            case AnimType.End:
                if (SetupAnim(skeleton, false))
                {
                    ScheduleAfterAnimation(skeleton);
                }
                break;
            case AnimType.Loop:
                if (SetupAnim(skeleton, true))
                {
                    Invoke(invokeCallBack, timeAction);
                }
                break;
        }
    }

    // Finishes when the animation has played once at the set time scale; a frozen skeleton never gets there.
    private void ScheduleAfterAnimation(ISkeletonComponent skeleton)
    {
        float scale = TimeScaleToUse();
        Animation? animation = skeleton.SkeletonData?.FindAnimation(nameAnim);
        if (animation != null && scale > 0f)
        {
            Invoke(invokeCallBack, animation.Duration / scale);
        }
    }

    private void PlayMoveCombo()
    {
        if (LacksWhatItNeeds(timeDelay))
        {
            return;
        }
        ISkeletonComponent skeleton = LiveSkeleton()!;
        if (skeleton is not Component component)
        {
            Invoke(invokeCallBack, timeDelay);
            return;
        }
        float duration = -1f;
        if (animType == AnimType.End)
        {
            Animation? animation = skeleton.SkeletonData?.FindAnimation(nameAnim);
            if (animation == null)
            {
                LogSceneError(skeleton.SkeletonData?.Name ?? "?", "animation", nameAnim);
                return;
            }
            float scale = TimeScaleToUse();
            if (!(scale > 0f))
            {
                return;
            }
            duration = animation.Duration / scale;
        }
        else if (animType == AnimType.Loop)
        {
            duration = timeAction;
        }

        Sequence s = BeginSequence();
        SequenceRun run = RentRun(s);
        run.Skeleton = skeleton;
        run.Loop = animType != AnimType.End;
        s.AppendCallback(run.AnimStep);
        if (duration >= 0f)
        {
            Transform t = component.Transform;
            s.Append(t.TweenLocalMove(valueVectorTo, duration).SetEase(easeType));
            if (valueVectorTo2 != Vector3.Zero)
            {
                s.Join(t.TweenScale(valueVectorTo2, duration).SetEase(easeType));
            }
        }
        PlaySequence(s, run);
    }

    // The fade is not kept in `sequence`, so stopping the component does not stop it.
    private void OnActionFadeSpine()
    {
        if (LacksWhatItNeeds(0f) || LiveSkeleton()?.Skeleton is not { } skeleton)
        {
            return;
        }
        Tweens.To(skeleton, GetSkeletonAlpha, SetSkeletonAlpha, valueFloatTo, timeAction)
            .SetEase(easeType)
            .OnComplete(invokeCallBack);
    }

    /// <summary>
    /// Starts nameAnim on track 0 (and nameAnimTrack1 on track 1 when asked), fading out whatever track 1 played.
    /// False, with the error logged, when the skeleton lacks one of the names.
    /// </summary>
    private bool SetupAnim(ISkeletonComponent skeleton, bool isLoop)
    {
        AnimationState? state = skeleton.State;
        if (state == null)
        {
            return false;
        }
        skeleton.TimeScale = TimeScaleToUse();
        try
        {
            TrackEntry entry = state.SetAnimation(0, nameAnim, isLoop);
            if (isSetMixForAnim)
            {
                entry.MixDuration = valueAnimMix;
            }
            state.SetEmptyAnimation(1, 0.1f);
            if (HaveAnimTrack1)
            {
                state.SetAnimation(1, nameAnimTrack1, isLoop);
            }
            return true;
        }
        catch (SkeletonException e)
        {
            VexoLogger.LogError(SceneObject.Path + ": " + e.Message);
            return false;
        }
    }

    // The new skin shows at once: slots go back to the setup pose of the new skin and the animation is reapplied.
    private bool ChangeSkin()
    {
        ISkeletonComponent? component = LiveSkeleton();
        Skeleton? skeleton = component?.Skeleton;
        AnimationState? state = component?.State;
        if (skeleton == null || state == null)
        {
            VexoLogger.LogError(SceneObject.Path + ": the skeleton to change the skin of has no data");
            return false;
        }
        try
        {
            skeleton.SetSkin(nameSkin);
        }
        catch (SkeletonException e)
        {
            VexoLogger.LogError(SceneObject.Path + ": " + e.Message);
            return false;
        }
        skeleton.SetSlotsToSetupPose();
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        return true;
    }

    private float TimeScaleToUse() => Math.Clamp(timeScaleAnim, 0f, 10f);

    private void LogSceneError(string skeletonName, string what, string name) =>
        VexoLogger.LogError(SceneObject.Path + ": skeleton '" + skeletonName + "' has no " + what + " '" + name + "'");
}
