using Halvane.Core;
using Halvane.Engine;
using Halvane.Skeleton;

namespace Halvane.Caddow;

/// <summary>Freezes the listed character skeletons when the story pauses between stages and lets them run again
/// when it goes on.</summary>
public class VexoCharacterController : Behaviour
{
    public List<ISkeletonComponent?> lstAnimation = new();
    [NonSerialized]
    public StartAnimationEvent? startAnimationEvent;
    [NonSerialized]
    public StopAnimationEvent? stopAnimationEvent;
    [NonSerialized]
    public RemoveNoneAnimInVexoCharacterControl? removeNone;

    // Declared where the component is made (a level's copy is made on the thread pool), so enabling it allocates nothing.
    private readonly HubListeners hub;

    public VexoCharacterController()
    {
        hub = new HubListeners()
            .On<StartAnimationEvent>(OnStartAnimation)
            .On<StopAnimationEvent>(OnStopAnimation)
            .On<RemoveNoneAnimInVexoCharacterControl>(OnRemoveNoneAnim);
    }

    protected override void OnEnable()
    {
        startAnimationEvent = Signals.Get<StartAnimationEvent>();
        stopAnimationEvent = Signals.Get<StopAnimationEvent>();
        removeNone = Signals.Get<RemoveNoneAnimInVexoCharacterControl>();
        hub.AddAll();
    }

    protected override void OnDisable()
    {
        hub.RemoveAll();
    }

    /// <summary>Lets every listed skeleton run at normal speed again, whatever time scale an action had set.</summary>
    public void OnStartAnimation() => SetTimeScale(1f);

    /// <summary>Freezes every listed skeleton in its current pose.</summary>
    public void OnStopAnimation() => SetTimeScale(0f);

    /// <summary>Drops missing and destroyed entries from the list, keeping the order, and says so when there were any.</summary>
    public void OnRemoveNoneAnim()
    {
        int before = lstAnimation.Count;
        lstAnimation = new List<ISkeletonComponent?>(Utils.NoNulls(lstAnimation));
        if (lstAnimation.Count < before)
        {
            VexoLogger.Log("Check miss obj in: " + SceneObject.Name);
        }
    }

    private void SetTimeScale(float scale)
    {
        for (int i = 0; i < lstAnimation.Count; i++)
        {
            ISkeletonComponent? skeleton = lstAnimation[i];
            if (skeleton is null or Component { IsDestroyed: true })
            {
                continue;
            }
            skeleton.TimeScale = scale;
        }
    }
}
