using Halvane.Caddow;
using Halvane.Engine;

/// <summary>Starts an action chain when enabled and again each time the story resumes after a stop, never twice
/// while it counts as started.</summary>
public class ActionLoopController : Behaviour
{
    public bool PlayOnAwake;
    public ListenerList CallBackEvent = new();
    [NonSerialized]
    public StartAnimationEvent? startAnimationEvent;
    [NonSerialized]
    public StopAnimationEvent? stopAnimationEvent;
    [NonSerialized]
    public bool hasStarted;

    // Declared where the component is made (a level's copy is made on the thread pool), so enabling it allocates nothing.
    private readonly HubListeners hub;

    public ActionLoopController()
    {
        hub = new HubListeners()
            .On<StartAnimationEvent>(OnAnimationStarted)
            .On<StopAnimationEvent>(OnAnimationStopped);
    }

    protected override void OnEnable()
    {
        startAnimationEvent = Signals.Get<StartAnimationEvent>();
        stopAnimationEvent = Signals.Get<StopAnimationEvent>();
        hub.AddAll();
        RunCallback();
    }

    protected override void OnDisable()
    {
        hasStarted = false;
        hub.RemoveAll();
    }

    /// <summary>Starts the chain unless it is switched off or already started.</summary>
    public void RunCallback()
    {
        if (!PlayOnAwake || hasStarted)
        {
            return;
        }
        // Marked first, so a chain that re-enters here while it starts is not started twice.
        hasStarted = true;
        CallBackEvent.Invoke();
    }

    /// <summary>The story goes on: start the chain if it is not running.</summary>
    public void OnAnimationStarted() => RunCallback();

    /// <summary>The story paused: the next start may run the chain again (a running chain is not halted).</summary>
    public void OnAnimationStopped() => hasStarted = false;
}
