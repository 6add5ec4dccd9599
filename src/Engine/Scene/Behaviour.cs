namespace Halvane.Engine;

/// <summary>A component with a lifecycle. Order: OnCreate (once, when the object is first active in a world),
/// OnEnable (each time it becomes active and enabled), OnStart (once, before its first update), then per frame
/// OnFixedUpdate / OnUpdate / OnLateUpdate (only if overridden), OnDisable (each time it stops being active and
/// enabled), OnDestroy (once, at the end of the frame it was destroyed in). OnAppPause and OnAppFocus come from the host.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    /// <summary>Makes a behaviour; it does nothing until added to an object in a world.</summary>
    protected Behaviour() => Phases = PhaseMasks.Of(GetType());

    /// <summary>Whether this behaviour wants to run; OnEnable/OnDisable follow when active-and-enabled changes.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            Owner?.World?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>True while its object is active in a world and it is enabled (OnEnable ran, OnDisable not since).</summary>
    public bool IsActiveAndEnabled => EnabledState;

    internal PhaseMask Phases { get; }
    internal bool EnabledState { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal int RoutineCount { get; set; }
    internal int InvokeCount { get; set; }
    internal byte[] ListState { get; } = new byte[3];

    /// <summary>Starts a routine: its first part runs now, up to its first yield; the rest follows its waits.
    /// It stops for good when this object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var world = Owner?.World ?? World.Current;
        if (world == null)
        {
            throw new InvalidOperationException("Routines need a world");
        }
        return world.Routines.Start(this, body);
    }

    /// <summary>Starts a routine as <see cref="StartRoutine"/> does, on a pooled handle: once the routine has ended (run out,
    /// failed or stopped) the handle may serve a later pooled routine, so keep it only while the routine runs. A frame that
    /// starts one allocates nothing for the handle once the pool has grown.</summary>
    public Routine StartPooledRoutine(IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var world = Owner?.World ?? World.Current;
        if (world == null)
        {
            throw new InvalidOperationException("Routines need a world");
        }
        return world.Routines.Start(this, body, pooled: true);
    }

    /// <summary>Stops one of this behaviour's routines.</summary>
    public void StopRoutine(Routine routine)
    {
        if (routine != null && routine.Owner == this)
        {
            Owner?.World?.Routines.Stop(routine);
        }
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines() => Owner?.World?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(Action action, float delay) => ScheduleInvoke(action, delay, 0f, false);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> game seconds, then every <paramref name="interval"/>.</summary>
    public void InvokeRepeating(Action action, float delay, float interval) => ScheduleInvoke(action, delay, interval, true);

    /// <summary>Cancels pending calls of <paramref name="action"/> made by this behaviour.</summary>
    public void CancelInvoke(Action action) => Owner?.World?.Invokes.Cancel(this, action);

    /// <summary>Cancels every pending call made by this behaviour.</summary>
    public void CancelInvokes() => Owner?.World?.Invokes.CancelAll(this);

    /// <summary>True while a call of <paramref name="action"/> by this behaviour is pending.</summary>
    public bool IsInvoking(Action action) => Owner?.World?.Invokes.IsInvoking(this, action) ?? false;

    /// <summary>Once, when the object first becomes active in a world (even if this behaviour is disabled).</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Each time the behaviour becomes active and enabled.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first update, while active and enabled.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Every frame while active and enabled.</summary>
    protected virtual void OnUpdate()
    {
    }

    /// <summary>Every fixed step (0.02 s of game time) while active and enabled.</summary>
    protected virtual void OnFixedUpdate()
    {
    }

    /// <summary>Every frame after updates, routines and tweens, while active and enabled.</summary>
    protected virtual void OnLateUpdate()
    {
    }

    /// <summary>Each time the behaviour stops being active and enabled.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Once, when destroyed at the end of a frame (only if OnCreate ran).</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>When the app goes to (true) or returns from (false) the background.</summary>
    protected virtual void OnAppPause(bool paused)
    {
    }

    /// <summary>When the app gains (true) or loses (false) focus.</summary>
    protected virtual void OnAppFocus(bool focused)
    {
    }

    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallFixedUpdate() => OnFixedUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallAppPause(bool paused) => OnAppPause(paused);
    internal void CallAppFocus(bool focused) => OnAppFocus(focused);

    private void ScheduleInvoke(Action action, float delay, float interval, bool repeat)
    {
        ArgumentNullException.ThrowIfNull(action);
        var world = Owner?.World ?? World.Current;
        if (world == null)
        {
            throw new InvalidOperationException("Delayed calls need a world");
        }
        world.Invokes.Add(this, action, delay, interval, repeat);
    }
}
