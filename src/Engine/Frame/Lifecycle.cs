/*
 * Takes behaviours through create, enable, start, disable and destroy as their objects become live
 * or stop being so. Sync compares each object's Live flag with what the hierarchy asks for and
 * passes the differences to Deactivate and Activate. Enabling queues a first start; RunStarts
 * calls OnStart and then enters the behaviour in the phase lists. QueueDestroy collects requests
 * for RunDestroys, while DestroyNow acts at once. Created, EnabledState and Started are set before
 * their callbacks, so a callback that calls back in here sees the new state, and an exception from
 * a callback is logged without stopping the rest.
 */
using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>Runs a world's lifecycle callbacks: activation and deactivation of subtrees, pending starts,
/// the per-frame phase lists and end-of-frame destruction.</summary>
internal sealed class Lifecycle
{
    private readonly World world;
    // Sized up front, here and for the lists of an activation (Rent), for a level's worth of objects coming to life at
    // once: a larger level than any before grew them in the frame that starts it.
    private readonly List<Behaviour> startQueue = new(1024);
    // Sized up front: a world's first destructions and activations must not grow them mid-play.
    private readonly List<SceneObject> destroyObjects = new(32);
    private readonly List<Component> destroyComponents = new(16);
    /// <summary>
    /// A stack, not a single pair of lists, because Sync can nest: a callback that activates
    /// another subtree rents its own lists while the outer ones are still being walked.
    /// </summary>
    private readonly Stack<List<SceneObject>> listPool = new(8);
    private const int MaxTeardownPasses = 100;

    public Lifecycle(World world)
    {
        this.world = world;
        Updates = new PhaseList(0);
        FixedUpdates = new PhaseList(1);
        LateUpdates = new PhaseList(2);
    }

    /// <summary>
    /// A behaviour enters these three lists once its OnStart has been called and leaves them when
    /// disabled; its Phases mask decides which of them.
    /// </summary>
    public PhaseList Updates { get; }
    public PhaseList FixedUpdates { get; }
    public PhaseList LateUpdates { get; }

    public bool HasPendingDestroy => destroyObjects.Count > 0 || destroyComponents.Count > 0;

    /// <summary>Brings the subtree's components in line with its active-in-hierarchy state:
    /// OnDisable for what went off; then OnCreate for all that came on, then OnEnable for all of them.</summary>
    public void Sync(SceneObject root)
    {
        var off = Rent();
        var on = Rent();
        var parent = root.Transform.Parent;
        // A root without a parent counts as having an active one. Collect settles the Live flags
        // of the whole subtree before the first callback runs.
        Collect(root, parent == null || parent.SceneObject.ActiveInHierarchy, off, on);
        for (var i = 0; i < off.Count; i++)
        {
            Deactivate(off[i]);
        }
        Activate(on);
        Return(off);
        Return(on);
    }

    /// <summary>
    /// On a live object the new component is created and enabled at once, though OnStart still
    /// waits for RunStarts. On any other object nothing happens until a Sync makes the object live.
    /// </summary>
    public void ComponentAdded(Component component)
    {
        if (component is not Behaviour b || component.Owner is not { Live: true })
        {
            return;
        }
        Create(b);
        // TryEnable checks everything again, since OnCreate may have disabled or destroyed the
        // behaviour or switched its object off.
        TryEnable(b);
    }

    /// <summary>
    /// While the object is not live or OnCreate has not run, the change needs no action: Activate
    /// reads Enabled when the object comes on.
    /// </summary>
    public void EnabledChanged(Behaviour b)
    {
        if (b.Owner is not { Live: true } || !b.Created || b.IsDestroyed)
        {
            return;
        }
        if (b.Enabled)
        {
            TryEnable(b);
        }
        else if (b.EnabledState)
        {
            Disable(b);
        }
    }

    /// <summary>Runs OnStart for every behaviour waiting for it, including ones enabled by other starts.</summary>
    public void RunStarts()
    {
        // Count is read again each turn, so a start queued by an OnStart runs in this same call:
        // with two entries, if the first enables a third behaviour, the loop goes on to index 2.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            // Cleared before the checks, so a behaviour skipped here because it was disabled can
            // be queued again when next enabled.
            b.StartQueued = false;
            if (b.Started || !b.EnabledState || b.IsDestroyed)
            {
                continue;
            }
            // Set before the call, so an OnStart that throws is not tried again; the behaviour
            // still joins its phases if enabled.
            b.Started = true;
            try
            {
                b.CallStart();
            }
            catch (Exception e)
            {
                LogFailure(e, "OnStart", b);
            }
            // OnStart may have disabled the behaviour. It then joins when next enabled, through
            // the Started branch of TryEnable.
            if (b.EnabledState)
            {
                JoinPhases(b);
            }
        }
        startQueue.Clear();
    }

    /// <summary>
    /// Only marks and queues: the object stays live and keeps its callbacks until RunDestroys. The
    /// flag keeps a second request from adding it twice.
    /// </summary>
    public void QueueDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyQueued)
        {
            return;
        }
        obj.DestroyQueued = true;
        destroyObjects.Add(obj);
    }

    public void QueueDestroy(Component component)
    {
        if (component is Transform)
        {
            world.Logger.LogError("A Transform cannot be destroyed on its own ('{Object}'); destroy the object", component.Owner?.Path);
            return;
        }
        if (component.IsDestroyed || component.DestroyQueued)
        {
            return;
        }
        component.DestroyQueued = true;
        destroyComponents.Add(component);
    }

    /// <summary>End of frame: destroys what was asked for (children first: OnDisable, OnDestroy, detach).</summary>
    public void RunDestroys()
    {
        // Callbacks may queue more. Anything added to the list being walked is reached in the same
        // loop, and a component queued while objects are destroyed is picked up by the next round,
        // so neither Clear drops an entry.
        while (HasPendingDestroy)
        {
            for (var i = 0; i < destroyComponents.Count; i++)
            {
                DestroyComponentNow(destroyComponents[i]);
            }
            destroyComponents.Clear();
            for (var i = 0; i < destroyObjects.Count; i++)
            {
                DestroyNow(destroyObjects[i]);
            }
            destroyObjects.Clear();
        }
    }

    /// <summary>The world's end: destroys every root (children first) and whatever the callbacks queue meanwhile, at once.</summary>
    public void DestroyAll()
    {
        var roots = world.RootList;
        // A callback that keeps adding roots must not hold the teardown forever.
        for (var pass = 0; pass < MaxTeardownPasses && (roots.Count > 0 || HasPendingDestroy); pass++)
        {
            var batch = Rent();
            // Walks a copy, because DestroyNow takes each root out of the world's own list.
            batch.AddRange(roots);
            for (var i = 0; i < batch.Count; i++)
            {
                DestroyNow(batch[i]);
            }
            Return(batch);
            RunDestroys();
        }
        if (roots.Count > 0 || HasPendingDestroy)
        {
            world.Logger.LogError("The world's teardown gave up after {Passes} passes: its callbacks keep adding objects", MaxTeardownPasses);
        }
        // Behaviours still waiting for OnStart will not get it, and the queue must not keep them
        // referenced.
        startQueue.Clear();
    }

    /// <summary>Destroys an object and its subtree at once (used for objects outside any frame, e.g. not in a world).</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        var t = obj.Transform;
        // Takes the first child each time: destroying it removes its entry from this transform, so
        // the next one moves up. Children added by callbacks meanwhile are destroyed too.
        while (t.ChildCount > 0)
        {
            DestroyNow(t.GetChild(0).SceneObject);
        }
        var list = obj.ComponentList;
        if (obj.Live)
        {
            // Cleared before OnDisable runs, so TryEnable refuses to bring a behaviour back on
            // this object. Each enabled behaviour gets OnDisable before any on this object gets
            // OnDestroy.
            obj.Live = false;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Behaviour b)
                {
                    StopOwned(b);
                    if (b.EnabledState)
                    {
                        Disable(b);
                    }
                }
            }
        }
        for (var i = 0; i < list.Count; i++)
        {
            // OnDestroy pairs with OnCreate: a behaviour whose object was never live gets neither.
            if (list[i] is Behaviour b && b.Created && !b.IsDestroyed)
            {
                // Stopped a second time because an OnDisable above may have started new routines
                // or delayed calls.
                StopOwned(b);
                try
                {
                    b.CallDestroy();
                }
                catch (Exception e)
                {
                    LogFailure(e, "OnDestroy", b);
                }
            }
        }
        // Marked only after the last OnDestroy, so during those callbacks the object's other
        // components do not yet read as destroyed.
        for (var i = 0; i < list.Count; i++)
        {
            list[i].IsDestroyed = true;
        }
        obj.IsDestroyed = true;
        obj.DestroyQueued = false;
        // Detach: children are gone already, so only this link remains.
        if (t.Parent != null)
        {
            t.Parent.RemoveChildEntry(t);
        }
        else
        {
            obj.World?.RemoveRootEntry(obj);
        }
        obj.World = null;
    }

    /// <summary>Calls OnAppPause or OnAppFocus on every active and enabled behaviour, in scene order.</summary>
    public void Broadcast(bool isPause, bool value)
    {
        var roots = world.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            Broadcast(roots[i], isPause, value);
        }
    }

    private void Broadcast(SceneObject obj, bool isPause, bool value)
    {
        // The whole branch can be skipped, since an object is live only when its parents are
        // active.
        if (!obj.Live)
        {
            return;
        }
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour { EnabledState: true } b)
            {
                try
                {
                    if (isPause)
                    {
                        b.CallAppPause(value);
                    }
                    else
                    {
                        b.CallAppFocus(value);
                    }
                }
                catch (Exception e)
                {
                    LogFailure(e, isPause ? "OnAppPause" : "OnAppFocus", b);
                }
            }
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Broadcast(t.GetChild(i).SceneObject, isPause, value);
        }
    }

    /// <summary>
    /// Parents are listed before their children, so callbacks run from the top down. Live is
    /// changed here and the callbacks follow later, which makes the caller responsible for handling
    /// both lists.
    /// </summary>
    private void Collect(SceneObject obj, bool parentActive, List<SceneObject> off, List<SceneObject> on)
    {
        var active = parentActive && obj.ActiveSelf;
        // Being active is not enough: the object must also belong to this world and not be
        // destroyed. Children are passed active, not this stricter result, and are tested for
        // themselves.
        var want = active && obj.World == world && !obj.IsDestroyed;
        if (obj.Live && !want)
        {
            obj.Live = false;
            off.Add(obj);
        }
        else if (!obj.Live && want)
        {
            obj.Live = true;
            on.Add(obj);
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).SceneObject, active, off, on);
        }
    }

    private void Deactivate(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b)
            {
                // Routines and delayed calls die with the deactivation; they are not resumed later.
                StopOwned(b);
                if (b.EnabledState)
                {
                    Disable(b);
                }
            }
        }
    }

    private void Activate(List<SceneObject> on)
    {
        for (var i = 0; i < on.Count; i++)
        {
            var obj = on[i];
            var list = obj.ComponentList;
            // An OnCreate may switch its object off, which ends the loop for it. One that adds a
            // component makes the list longer, but ComponentAdded has already created that
            // component and Create ignores a second call.
            for (var c = 0; c < list.Count && obj.Live; c++)
            {
                if (list[c] is Behaviour b)
                {
                    Create(b);
                }
            }
        }
        for (var i = 0; i < on.Count; i++)
        {
            var obj = on[i];
            var list = obj.ComponentList;
            // An object switched off since the first loop gets no OnEnable here.
            for (var c = 0; c < list.Count && obj.Live; c++)
            {
                if (list[c] is Behaviour b)
                {
                    TryEnable(b);
                }
            }
        }
    }

    /// <summary>
    /// Runs OnCreate once in a behaviour's life; one that throws still counts as created, so it can
    /// be enabled and later gets OnDestroy.
    /// </summary>
    private void Create(Behaviour b)
    {
        if (b.Created || b.IsDestroyed)
        {
            return;
        }
        b.Created = true;
        try
        {
            b.CallCreate();
        }
        catch (Exception e)
        {
            LogFailure(e, "OnCreate", b);
        }
    }

    /// <summary>
    /// Enabled is what was asked for, EnabledState whether the behaviour is on now. With Enabled
    /// true on an object that is not live, EnabledState stays false until the object comes on.
    /// </summary>
    private void TryEnable(Behaviour b)
    {
        if (!b.Created || b.EnabledState || !b.Enabled || b.IsDestroyed || b.Owner is not { Live: true })
        {
            return;
        }
        b.EnabledState = true;
        try
        {
            b.CallEnable();
        }
        catch (Exception e)
        {
            LogFailure(e, "OnEnable", b);
        }
        // OnEnable may have disabled the behaviour again, in which case it must join neither the
        // phases nor the start queue.
        if (!b.EnabledState)
        {
            return;
        }
        // A behaviour that has started before goes straight back to its phases, without a second
        // OnStart. One switched on, off and on again before RunStarts keeps its single queue
        // entry.
        if (b.Started)
        {
            JoinPhases(b);
        }
        else if (!b.StartQueued)
        {
            b.StartQueued = true;
            startQueue.Add(b);
        }
    }

    /// <summary>
    /// Callers check EnabledState first. The phase lists are left before the callback, so a failing
    /// OnDisable cannot leave the behaviour being updated.
    /// </summary>
    private void Disable(Behaviour b)
    {
        b.EnabledState = false;
        LeavePhases(b);
        try
        {
            b.CallDisable();
        }
        catch (Exception e)
        {
            LogFailure(e, "OnDisable", b);
        }
    }

    private void DestroyComponentNow(Component component)
    {
        // A queued component may already have gone with its object, and then nothing is left to
        // do.
        if (component.IsDestroyed || component.Owner is not { } obj)
        {
            return;
        }
        if (component is Behaviour b)
        {
            StopOwned(b);
            if (b.EnabledState)
            {
                Disable(b);
            }
            if (b.Created)
            {
                try
                {
                    b.CallDestroy();
                }
                catch (Exception e)
                {
                    LogFailure(e, "OnDestroy", b);
                }
            }
        }
        component.IsDestroyed = true;
        component.DestroyQueued = false;
        // Removed last, so the component is still in its object's list while OnDisable and
        // OnDestroy run.
        obj.ComponentList.Remove(component);
    }

    private void StopOwned(Behaviour b)
    {
        world.Routines.StopAll(b);
        world.Invokes.CancelAll(b);
    }

    private void JoinPhases(Behaviour b)
    {
        var p = b.Phases;
        if ((p & PhaseMask.Update) != 0)
        {
            Updates.Add(b);
        }
        if ((p & PhaseMask.FixedUpdate) != 0)
        {
            FixedUpdates.Add(b);
        }
        if ((p & PhaseMask.LateUpdate) != 0)
        {
            LateUpdates.Add(b);
        }
    }

    /// <summary>
    /// Reads the mask afresh, so Phases must give the same answer as when the behaviour joined, or
    /// it would stay in a list. Also called for behaviours that were disabled before their start
    /// and never joined.
    /// </summary>
    private void LeavePhases(Behaviour b)
    {
        var p = b.Phases;
        if ((p & PhaseMask.Update) != 0)
        {
            Updates.Remove(b);
        }
        if ((p & PhaseMask.FixedUpdate) != 0)
        {
            FixedUpdates.Remove(b);
        }
        if ((p & PhaseMask.LateUpdate) != 0)
        {
            LateUpdates.Remove(b);
        }
    }

    private void LogFailure(Exception e, string phase, Behaviour b) =>
        world.Logger.LogError(e, "{Phase} of {Type} on '{Object}' failed", phase, b.GetType().Name, b.Owner?.Path);

    /// <summary>
    /// Each rented list must go back through Return; when the pool is empty a new one is made, so
    /// nested calls do not share a list.
    /// </summary>
    private List<SceneObject> Rent() => listPool.Count > 0 ? listPool.Pop() : new List<SceneObject>(1024);

    private void Return(List<SceneObject> list)
    {
        // Emptied before it is pooled, so the next renter starts with nothing and the pool keeps
        // no objects alive.
        list.Clear();
        listPool.Push(list);
    }
}
