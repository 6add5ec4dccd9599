/*
 * Drives iterator bodies that yield waits. Start runs a body at once up to its first yield; RunDue
 * and AfterFixedStep later resume it through Step, which records the new wait. Stopping or ending
 * goes through Finish, which marks the routine done and disposes its body but leaves it in the
 * list. Only Compact, at the end of RunDue and StopEverything, removes finished entries and
 * returns pooled handles for reuse.
 */
using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>Keeps a world's routines and resumes those whose wait is over.</summary>
internal sealed class RoutineRunner
{
    // Handles made with the world, so that the pooled routines of the first frames (scheduled calls) allocate nothing.
    private const int PooledAhead = 16;

    private readonly World world;
    // Room for a level's routines running at once, as for the delayed calls.
    private readonly List<Routine> active = new(256);
    private readonly Stack<Routine> pool = new(PooledAhead);
    /// <summary>
    /// Number of fixed steps finished so far; Step copies it into the routine to mark when its wait
    /// began.
    /// </summary>
    private long fixedSteps;

    public RoutineRunner(World world)
    {
        this.world = world;
        for (int i = 0; i < PooledAhead; i++)
        {
            pool.Push(new Routine());
        }
    }

    /// <summary>
    /// Includes routines that have ended but are not yet compacted away.
    /// </summary>
    public int Count => active.Count;

    /// <summary>
    /// The body may run to its end inside this call, so the returned routine can already be done. A
    /// pooled handle may later be given to another routine, so it should not be kept after its own
    /// has ended.
    /// </summary>
    public Routine Start(Behaviour owner, IEnumerator<Wait> body, bool pooled = false)
    {
        Routine routine;
        if (pooled && pool.Count > 0)
        {
            routine = pool.Pop();
            routine.Reuse(owner, body);
        }
        else
        {
            routine = new Routine(owner, body);
        }
        routine.Pooled = pooled;
        if (owner.Owner is not { Live: true })
        {
            world.Logger.LogWarning("Routine not started on {Type} of '{Object}': the object is not active", owner.GetType().Name, owner.Owner?.Path);
            Finish(routine);
            if (pooled)
            {
                // This handle never entered the active list, so Compact would not see it; it has
                // to go back to the pool here.
                pool.Push(routine);
            }
            return routine;
        }
        // Counted and registered before the first step, because that step may already finish the
        // routine and Finish takes the count back.
        owner.RoutineCount++;
        routine.Registered = true;
        active.Add(routine);
        Step(routine);
        return routine;
    }

    public void Stop(Routine routine) => Finish(routine);

    public void StopAll(Behaviour owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }
        for (var i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.Owner == owner && !r.IsDone)
            {
                Finish(r);
            }
        }
    }

    /// <summary>Stops every routine of the world (its end).</summary>
    public void StopEverything()
    {
        for (var i = 0; i < active.Count; i++)
        {
            Finish(active[i]);
        }
        Compact();
    }

    /// <summary>Resumes every routine whose wait (other than a fixed step) is over.</summary>
    public void RunDue()
    {
        // Fixed before the loop, so routines started by a resumed body are left for a later pass;
        // they have already had their first step.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = active[i];
            if (!r.IsDone && r.Current.Kind != WaitKind.FixedStep && IsReady(r))
            {
                Step(r);
            }
        }
        Compact();
    }

    /// <summary>Called after each fixed step: resumes routines that waited for one.</summary>
    public void AfterFixedStep()
    {
        fixedSteps++;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = active[i];
            // A wait begun at count 7 is resumed when the count becomes 8. If the body then waits
            // for another fixed step it stores 8, so it cannot run twice in one step.
            if (!r.IsDone && r.Current.Kind == WaitKind.FixedStep && r.WaitFixedStep < fixedSteps)
            {
                Step(r);
            }
        }
    }

    private bool IsReady(Routine r)
    {
        // A wait begun in frame 10 is not looked at before frame 11, even one of zero seconds or
        // with a condition that already holds.
        if (world.Time.FrameCount <= r.WaitFrame)
        {
            return false;
        }
        var wait = r.Current;
        try
        {
            return wait.Kind switch
            {
                WaitKind.Seconds => world.Time.TimeAsDouble >= r.WakeAt,
                WaitKind.RealSeconds => world.Time.RealTimeAsDouble >= r.WakeAt,
                WaitKind.Until => wait.Condition!(),
                WaitKind.While => !wait.Condition!(),
                WaitKind.For => wait.Other!.IsDone,
                _ => true,
            };
        }
        catch (Exception e)
        {
            world.Logger.LogError(e, "A routine's wait condition on {Type} of '{Object}' failed; the routine stops", r.Owner.GetType().Name, r.Owner.Owner?.Path);
            Finish(r);
            return false;
        }
    }

    private void Step(Routine r)
    {
        bool more;
        r.Stepping = true;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            world.Logger.LogError(e, "A routine on {Type} of '{Object}' failed", r.Owner.GetType().Name, r.Owner.Owner?.Path);
            more = false;
        }
        r.Stepping = false;
        if (!more || r.IsDone)
        {
            // A body that stopped itself is already marked done, and Finish would return early;
            // clearing the mark lets the count and the disposal happen.
            r.IsDone = false;
            Finish(r);
            return;
        }
        var wait = r.Body.Current;
        r.Current = wait;
        r.WaitFrame = world.Time.FrameCount;
        r.WaitFixedStep = fixedSteps;
        // Counted from the moment of the yield: 2 seconds yielded at 10.5 end on the first pass at
        // 12.5 or later, and any lateness carries into the next wait.
        r.WakeAt = wait.Kind switch
        {
            WaitKind.Seconds => world.Time.TimeAsDouble + wait.Amount,
            WaitKind.RealSeconds => world.Time.RealTimeAsDouble + wait.Amount,
            _ => 0,
        };
    }

    private void Finish(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }
        // Marked before disposal, so a stop called from the body's own finally blocks returns at
        // once.
        r.IsDone = true;
        if (r.Stepping)
        {
            // Stopped from inside its own body: Step finishes it once the body returns.
            return;
        }
        if (r.Registered)
        {
            r.Registered = false;
            r.Owner.RoutineCount--;
        }
        try
        {
            // Runs the finally blocks of a body stopped midway.
            r.Body.Dispose();
        }
        catch (Exception e)
        {
            world.Logger.LogError(e, "A routine's cleanup failed");
        }
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (!r.IsDone)
            {
                // Moves live routines forward in place, keeping their order: done, B, done, D
                // becomes B, D, and the two left-over slots are cut off below.
                active[kept++] = r;
            }
            else if (r.Pooled)
            {
                pool.Push(r);
            }
        }
        if (kept < active.Count)
        {
            active.RemoveRange(kept, active.Count - kept);
        }
    }
}
