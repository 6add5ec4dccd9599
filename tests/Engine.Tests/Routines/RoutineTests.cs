/*
 * Checks routines: enumerators of Wait values that StartRoutine runs up to their first yield and
 * that later frames carry on once each wait is over. Script is the usual subject; it yields the
 * given waits in turn and logs each part with its frame number, so a test can pin the exact frame
 * of a resume. Frame lengths are given in seconds where timing matters. The later tests cover what
 * ends a routine early: deactivation, destruction, stopping and exceptions, each of which leaves
 * IsDone true.
 */
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly List<string> log = new();

    public void Dispose() => t.Dispose();

    private Host NewHost(string name = "H") => t.Root(name).AddComponent<Host>();

    /// <summary>
    /// As an iterator it runs nothing until it is first advanced, so an empty log means the routine
    /// never began. With n waits it logs n + 1 parts, and "part 1" appears only after waits[0] has
    /// ended.
    /// </summary>
    private IEnumerator<Wait> Script(params Wait[] waits)
    {
        log.Add("part 0");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"part {i + 1} at frame {GameTime.FrameCount}");
        }
    }

    [Fact]
    public void The_first_part_runs_inside_StartRoutine_and_a_zero_wait_resumes_on_a_later_frame()
    {
        var h = NewHost();
        t.Frame();
        // Frame 1 has already run, so the two waits end in frames 2 and 3.
        var r = h.StartRoutine(Script(Wait.Seconds(0f), Wait.NextFrame));
        Assert.Equal(["part 0"], log);
        Assert.False(r.IsDone);
        t.Frame();
        t.Frame();
        Assert.Equal(["part 0", "part 1 at frame 2", "part 2 at frame 3"], log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_zero_wait_started_during_update_does_not_resume_in_that_frame()
    {
        var probe = t.Root("P").AddComponent<LifecycleProbe>();
        t.Frame();
        probe.OnUpdateHook = () =>
        {
            // The hook removes itself first, so later updates do not start further routines.
            probe.OnUpdateHook = null;
            probe.StartRoutine(Script(Wait.Seconds(0f)));
        };
        // The hook runs in this frame, the second, and the zero wait ends in the third, although
        // no time had to pass.
        t.Frame();
        Assert.Equal(["part 0"], log);
        t.Frame();
        Assert.Equal(["part 0", "part 1 at frame 3"], log);
    }

    [Fact]
    public void A_routine_started_before_any_frame_resumes_in_the_first_one()
    {
        var h = NewHost();
        h.StartRoutine(Script(Wait.NextFrame));
        t.Frame();
        Assert.Equal(["part 0", "part 1 at frame 1"], log);
    }

    [Fact]
    public void Seconds_follow_scaled_time_and_real_seconds_do_not()
    {
        var h = NewHost();
        t.World.Time.TimeScale = 0.5f;
        var scaled = h.StartRoutine(Script(Wait.Seconds(1f)));
        var real = h.StartRoutine(Script(Wait.RealSeconds(1f)));
        t.Frames(12, 0.1); // 1.2 s real, 0.6 s game
        Assert.True(real.IsDone);
        Assert.False(scaled.IsDone);
        t.Frames(8, 0.1); // 2.0 s real, 1.0 s game
        Assert.True(scaled.IsDone);

        // With the scale at zero the game clock stands still and even 0.01 s never passes. The
        // real wait needs 0.05 s and gets 5 × 0.02 = 0.1 s.
        t.World.Time.TimeScale = 0f;
        var frozen = h.StartRoutine(Script(Wait.Seconds(0.01f)));
        var ticking = h.StartRoutine(Script(Wait.RealSeconds(0.05f)));
        t.Frames(5, 0.02);
        Assert.False(frozen.IsDone);
        Assert.True(ticking.IsDone);
    }

    [Fact]
    public void Fixed_step_waits_resume_after_a_fixed_step()
    {
        var h = NewHost();
        // Uses up the first frame without moving the clock, so the frames below start from zero.
        t.Frame(0.0);
        var r = h.StartRoutine(Script(Wait.FixedStep));
        t.Frame(0.01); // no fixed step yet
        Assert.False(r.IsDone);
        // One frame of 0.01 s is too short for a fixed step; the second brings the total far
        // enough for one to run.
        t.Frame(0.01);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Until_While_and_For_wait_for_their_condition()
    {
        var h = NewHost();
        var flag = false;
        var until = h.StartRoutine(Script(Wait.Until(() => flag)));
        var whilst = h.StartRoutine(Script(Wait.While(() => !flag)));
        var inner = h.StartRoutine(Script(Wait.Seconds(0.5f)));
        // Waits on another routine instead of a clock. inner is still inside its half second when
        // the flag flips, so outer must stay open as well, and both end within the 30 frames that
        // follow.
        var outer = h.StartRoutine(Script(Wait.For(inner)));
        t.Frames(3);
        Assert.False(until.IsDone);
        Assert.False(whilst.IsDone);
        flag = true;
        t.Frame();
        Assert.True(until.IsDone);
        Assert.True(whilst.IsDone);
        Assert.False(outer.IsDone);
        t.Frames(30);
        Assert.True(inner.IsDone);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_for_good()
    {
        var h = NewHost();
        var r = h.StartRoutine(Script(Wait.NextFrame, Wait.NextFrame));
        t.Frame();
        h.SceneObject.SetActive(false);
        // The routine ends inside SetActive, without waiting for a frame. Reactivating does not
        // resume it, which is why "part 2" is missing from the log.
        Assert.True(r.IsDone);
        h.SceneObject.SetActive(true);
        t.Frames(3);
        Assert.Equal(["part 0", "part 1 at frame 1"], log);
    }

    [Fact]
    public void Deactivating_a_parent_stops_the_routines_below_it()
    {
        var parent = t.Root("P");
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Host>().StartRoutine(Script(Wait.NextFrame));
        // The child's own state is not touched; it becomes inactive through its parent, and that
        // is enough to end its routine at once.
        parent.SetActive(false);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Destroying_the_object_stops_its_routines()
    {
        var h = NewHost();
        // The wait is still open when the object is destroyed, so part 1 must not appear, however
        // many frames follow.
        var r = h.StartRoutine(Script(Wait.Seconds(0.05f), Wait.NextFrame));
        t.World.Destroy(h.SceneObject);
        t.Frame();
        Assert.True(r.IsDone);
        t.Frames(5);
        Assert.Equal(["part 0"], log);
    }

    [Fact]
    public void Disabling_only_the_behaviour_keeps_its_routines_running()
    {
        var h = NewHost();
        var r = h.StartRoutine(Script(Wait.NextFrame));
        // Unlike deactivating the object, clearing Enabled leaves routines alone, so part 0 and
        // part 1 both reach the log.
        h.Enabled = false;
        t.Frame();
        Assert.True(r.IsDone);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void StopRoutine_and_StopAllRoutines_end_routines_also_from_inside()
    {
        var h = NewHost();
        var a = h.StartRoutine(Script(Wait.NextFrame));
        var b = h.StartRoutine(Script(Wait.NextFrame));
        h.StopRoutine(a);
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        h.StopAllRoutines();
        Assert.True(b.IsDone);

        var cleaned = false;
        IEnumerator<Wait> SelfStopping()
        {
            try
            {
                yield return Wait.NextFrame;
                // Stopping does not break off the code that is running: it goes on to the second
                // yield and is not resumed from there. The finally block still has to run, which
                // shows that the enumerator is disposed and not just dropped.
                h.StopAllRoutines();
                yield return Wait.NextFrame;
                log.Add("never");
            }
            finally
            {
                cleaned = true;
            }
        }
        var c = h.StartRoutine(SelfStopping());
        t.Frames(3);
        Assert.True(c.IsDone);
        Assert.DoesNotContain("never", log);
        Assert.True(cleaned);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped()
    {
        var h = NewHost();
        IEnumerator<Wait> Failing()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
        var r = h.StartRoutine(Failing());
        // Shares the host with the failing routine and needs both frames to finish, so it also
        // shows that the exception does not spoil the rest of the host's routines.
        var other = h.StartRoutine(Script(Wait.NextFrame, Wait.NextFrame));
        t.Frames(2);
        Assert.True(r.IsDone);
        Assert.True(other.IsDone);
        Assert.True(t.Log.Contains("A routine on Host"));
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var h = NewHost();
        h.SceneObject.SetActive(false);
        var r = h.StartRoutine(Script(Wait.NextFrame));
        // The caller still gets a routine object, one that is already done, and not even part 0
        // has run.
        Assert.True(r.IsDone);
        Assert.Empty(log);
        Assert.True(t.Log.Contains("not active"));
    }
}
