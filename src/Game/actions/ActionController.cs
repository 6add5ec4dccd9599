using System.Numerics;
using Halvane.Engine;
using Halvane.Skeleton;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>
/// One scripted step of a story clip: moves, fades, animates or sounds something as configured in the scene,
/// then runs <see cref="CallBackEvent"/> so the next steps of the chain start. <see cref="OnAction"/> is called
/// from listener lists (a clip's start list or another action's <see cref="CallBackEvent"/>).
/// </summary>
public partial class ActionController : Behaviour
{
    public ActionType actionType = ActionType.Anim;
    public float timeDelay;
    public float timeAction;
    public float valueFloatTo;
    public bool valueBoolTo;
    public int valueIntTo;
    public Vector3 valueVectorTo;
    public Vector3 valueVectorTo2;
    public Vector3 valueVectorTo3;
    public AnimType animType = AnimType.Loop;
    public ISkeletonComponent? animationGO;
    public string nameAnim = "";
    public bool HaveAnimTrack1;
    public string nameAnimTrack1 = "";
    public string nameSkin = "";
    public bool isSetMixForAnim;
    public float valueAnimMix = 0.2f;
    public float timeScaleAnim = 1f;
    public float jumpPower;
    public int numJump;
    public List<SceneObject?> goTarget = new();
    public Ease easeType = Ease.Linear;
    public List<SpriteRenderer?> LstSprite = new();
    public Camera? currentCamera;
    public int countLoop = 1;
    public LoopType loopType = LoopType.Restart;
    public int vibrato = 50;
    public int randomness;
    public SceneObject? goCamera;
    public ListenerList CallBackEvent = new();
    public ActionController? targetAction;
    public AudioClip? audioClip;
    [NonSerialized]
    public Tween tweener;
    [NonSerialized]
    public Sequence sequence;
    [NonSerialized]
    public bool hasStopped;

    // The named steps, bound once: scheduling and cancelling hand the frame loop the same delegates,
    // and a running chain allocates nothing.
    private readonly Action invokeCallBack;
    private readonly Action onActionAnim;
    private readonly Action onActionActive;
    private readonly Action onActionFadeScene;
    private readonly Action onActionZoomCamera;
    private readonly Action onActionShake;
    private readonly Action onActionChangeOrderLayer;
    private readonly Action onActionFadeSpine;
    private readonly Action onActionKillAll;
    private readonly Action onActionInit;
    private readonly Action invokeOnfadeOut;
    private readonly Action onCompletedShake;
    private readonly Action playSoundLoop;
    private readonly Action playSoundCount;
    private readonly Action bgLoopStep;

    public ActionController()
    {
        invokeCallBack = InvokeCallBack;
        onActionAnim = OnActionAnim;
        onActionActive = OnActionActive;
        onActionFadeScene = OnActionFadeScene;
        onActionZoomCamera = OnActionZoomCamera;
        onActionShake = OnActionShake;
        onActionChangeOrderLayer = OnActionChangeOrderLayer;
        onActionFadeSpine = OnActionFadeSpine;
        onActionKillAll = OnActionKillAll;
        onActionInit = OnActionInit;
        invokeOnfadeOut = InvokeOnfadeOut;
        onCompletedShake = OnCompletedShake;
        playSoundLoop = PlaySoundLoop;
        playSoundCount = PlaySoundCount;
        bgLoopStep = BgLoopStep;
    }

    /// <summary>Performs the configured action; does nothing while the component is stopped.</summary>
    public void OnAction()
    {
        if (hasStopped)
        {
            return;
        }
        switch (actionType)
        {
            case ActionType.Anim:
                Invoke(onActionAnim, timeDelay);
                break;
            case ActionType.Active:
                Invoke(onActionActive, timeDelay);
                break;
            case ActionType.FadeScene:
                Invoke(onActionFadeScene, timeDelay);
                break;
            case ActionType.ZoomCamera:
                Invoke(onActionZoomCamera, timeDelay);
                break;
            case ActionType.Shake:
                Invoke(onActionShake, timeDelay);
                break;
            case ActionType.ChangeOrderLayer:
                Invoke(onActionChangeOrderLayer, timeDelay);
                break;
            case ActionType.FadeSpine:
                Invoke(onActionFadeSpine, timeDelay);
                break;
            case ActionType.KillAll:
                Invoke(onActionKillAll, timeDelay);
                break;
            case ActionType.Init:
                Invoke(onActionInit, timeDelay);
                break;
            case ActionType.Move:
            case ActionType.Scale:
            case ActionType.Rotation:
            case ActionType.Jump:
            case ActionType.MoveBy:
                PlayTargetSequence();
                break;
            case ActionType.Fade:
                PlayFadeSequence();
                break;
            case ActionType.MoveCombo:
                PlayMoveCombo();
                break;
            case ActionType.BgLoop:
                PlayBgLoop(LoopDirection.Horizontal);
                break;
            case ActionType.BgLoopY:
                PlayBgLoop(LoopDirection.Vertical);
                break;
            case ActionType.StopAction:
            case ActionType.ResetAction:
            case ActionType.SoundIfExist:
            case ActionType.SoundRepeat:
            case ActionType.PlaySoundBg:
            case ActionType.ReturnSoundBg:
            case ActionType.ChangeSkinAnim:
            case ActionType.TimeScaleAnim:
                PlayCallbackSequence();
                break;
        }
    }

    /// <summary>
    /// Stops this component: it ignores <see cref="OnAction"/> until reset, its pending steps are cancelled, and
    /// its running sequence and shake jump to their end (the sequence's completion still finishes the action).
    /// </summary>
    public void StopAction()
    {
        hasStopped = true;
        CancelInvokes();
        if (sequence.IsPlaying)
        {
            Sequence s = sequence;
            sequence = default;
            s.Kill(true);
        }
        if (tweener.IsPlaying)
        {
            Tween t = tweener;
            tweener = default;
            t.Kill(true);
        }
    }

    /// <summary>Lets the component accept <see cref="OnAction"/> again after a stop.</summary>
    public void ResetAction() => hasStopped = false;

    protected override void OnStart() => hasStopped = false;

    // A destroyed level must not drive its chains any further: the component stops, but its tweens end where
    // they are and nothing is finished, so no listener of a dying scene runs.
    protected override void OnDestroy()
    {
        hasStopped = true;
        CancelInvokes();
        sequence.Kill();
        sequence = default;
        tweener.Kill();
        tweener = default;
    }

    /// <summary>Finishing: every listener of <see cref="CallBackEvent"/>, once, in order.</summary>
    private void InvokeCallBack() => CallBackEvent.Invoke();

    // The steps shared by StopAction, ResetAction and the skin, time-scale and sound kinds: an optional delay,
    // the kind's effect, an optional wait, then the kind's clean-up and finishing.
    private void PlayCallbackSequence()
    {
        ActionType kind = actionType;
        if (LacksWhatItNeeds(timeAction))
        {
            return;
        }

        Sequence s = BeginSequence();
        SequenceRun run = RentRun(s);
        run.Kind = kind;
        s.AppendCallback(run.EffectStep);
        if (timeAction > 0f)
        {
            s.AppendInterval(timeAction);
        }
        s.OnComplete(run.CleanUpAndEnd);
        s.Play();
    }

    private void RunEffect(Sequence s, ActionType kind)
    {
        switch (kind)
        {
            case ActionType.StopAction:
                targetAction?.StopAction();
                break;
            case ActionType.ResetAction:
                if (targetAction != null)
                {
                    targetAction.hasStopped = false;
                }
                break;
            case ActionType.ChangeSkinAnim:
                if (!ChangeSkin())
                {
                    Abandon(s);
                }
                break;
            case ActionType.TimeScaleAnim:
                if (LiveSkeleton() is { } skeleton)
                {
                    skeleton.TimeScale = timeScaleAnim;
                }
                break;
            case ActionType.SoundIfExist:
                SoundController.instance?.PlaySfxFromList(audioClip, valueFloatTo);
                break;
            case ActionType.SoundRepeat:
                StartSoundRepeat();
                break;
            case ActionType.PlaySoundBg:
                SoundController.instance?.PlayMusicBg(audioClip, valueFloatTo);
                break;
            case ActionType.ReturnSoundBg:
                if (GameManager.instance is { } game)
                {
                    SoundController.instance?.PlayBgCustomEpisode(game.levelData.Current);
                }
                break;
        }
    }

    private void CleanUp(ActionType kind)
    {
        switch (kind)
        {
            case ActionType.SoundIfExist:
                SoundController.instance?.StopSFX(audioClip);
                break;
            case ActionType.SoundRepeat:
                if (countLoop > 0)
                {
                    SoundController.instance?.StopSFX(audioClip);
                    CancelInvokes();
                }
                break;
        }
    }

    /// <summary>A sequence's completion: finish, then forget it unless a newer start has replaced it meanwhile.</summary>
    // The action's own sequence, opening with its delay; kept in `sequence` so stopping the action stops it.
    private Sequence BeginSequence()
    {
        Sequence s = Tweens.Sequence();
        sequence = s;
        if (timeDelay > 0f)
        {
            s.AppendInterval(timeDelay);
        }
        return s;
    }

    // Plays the action's sequence; its end finishes the action.
    private void PlaySequence(Sequence s) => PlaySequence(s, RentRun(s));

    private static void PlaySequence(Sequence s, SequenceRun run)
    {
        s.OnComplete(run.End);
        s.Play();
    }

    // Every tween added this way starts at once when the delay is over.
    private static void AddTogether(Sequence s, Tween tween, ref bool first)
    {
        if (first)
        {
            s.Append(tween);
            first = false;
        }
        else
        {
            s.Join(tween);
        }
    }

    private void EndSequence(Sequence s)
    {
        InvokeCallBack();
        if (sequence == s)
        {
            sequence = default;
        }
    }

    /// <summary>Gives up a step whose scene data is wrong: the sequence stops where it is and the action never finishes.</summary>
    private void Abandon(Sequence s)
    {
        if (sequence == s)
        {
            sequence = default;
        }
        s.Kill();
    }

    /// <summary>
    /// True when what the kind acts on (its <see cref="ActionRuleAttribute"/>) is missing now: a kind that finishes
    /// without it then finishes after <paramref name="finishAfter"/> seconds, any other does nothing more.
    /// </summary>
    private bool LacksWhatItNeeds(float finishAfter)
    {
        ActionRuleAttribute rule = ActionRules.Of(actionType);
        if (HasLive(rule.Needs))
        {
            return false;
        }
        if (rule.FinishesWithoutTarget)
        {
            Invoke(invokeCallBack, finishAfter);
        }
        return true;
    }

    private bool HasLive(ActionReference reference)
    {
        switch (reference)
        {
            case ActionReference.Targets:
                for (int i = 0; i < goTarget.Count; i++)
                {
                    if (IsPresent(goTarget[i]))
                    {
                        return true;
                    }
                }
                return false;
            case ActionReference.Sprites:
                for (int i = 0; i < LstSprite.Count; i++)
                {
                    if (LstSprite[i] is { IsDestroyed: false })
                    {
                        return true;
                    }
                }
                return false;
            case ActionReference.Skeleton:
                return LiveSkeleton()?.State != null;
            case ActionReference.Camera:
                return currentCamera is { IsDestroyed: false };
            case ActionReference.Container:
                return IsPresent(goCamera);
            case ActionReference.TargetAction:
                return targetAction != null;
            case ActionReference.AudioClip:
                return audioClip != null;
            default:
                return true;
        }
    }

    /// <summary>The skeleton component, unless it is missing or destroyed.</summary>
    private ISkeletonComponent? LiveSkeleton() =>
        animationGO is null or Component { IsDestroyed: true } ? null : animationGO;

    private static bool IsPresent(SceneObject? o) => o is { IsDestroyed: false };
}
