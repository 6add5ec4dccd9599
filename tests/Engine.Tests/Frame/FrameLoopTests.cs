/*
 * Checks what one frame of the world does and in which order: its phases, fixed steps, clock and
 * lists of behaviours to update. The test world's clock is moved by hand, so a frame lasts as long
 * as the test says. Order is read from the shared journal, and counts and times from probe
 * components. Several tests run a frame first, so that Start is done and the behaviours sit in
 * their lists before the part that matters.
 */
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class FrameLoopTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly Journal journal = new();

    public FrameLoopTests() => LifecycleProbe.Ambient = journal;

    public void Dispose()
    {
        LifecycleProbe.Ambient = null;
        t.Dispose();
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        var w = t.World;
        // One recording system per phase marks where the behaviours' callbacks fall between the
        // phases.
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            w.AddSystem(new RecordingSystem(journal, phase.ToString()), phase);
        }
        var obj = new SceneObject("O");
        obj.AddComponent<OrderProbe>().Label = "p";
        w.AddRoot(obj);
        var doomed = new SceneObject("Doomed");
        doomed.AddComponent<LifecycleProbe>().Label = "doomed";
        w.AddRoot(doomed);
        // AddRoot has already logged Create and Enable; only what the frame does is compared.
        journal.Clear();
        w.Post(() => journal.Add("posted"));
        w.Destroy(doomed);

        // 0.02 s is exactly one fixed step, so each probe logs Fixed once.
        t.Frame(0.02);

        Assert.Equal(
            ["posted", "Input", "p.Start", "doomed.Start", "p.Fixed", "doomed.Fixed", "Pointer", "p.Update", "routine first part",
             "doomed.Update", "invoke", "Tweens", "p.Late", "doomed.Late", "doomed.Disable", "doomed.Destroy", "EndOfFrame"],
            journal.Lines);
        journal.Clear();
        t.Frame(0.02);
        // Posted work, starts and the invoke happened once and do not return; the routine goes on
        // after p's Update.
        Assert.Equal(["Input", "p.Fixed", "Pointer", "p.Update", "routine resumed", "Tweens", "p.Late", "EndOfFrame"], journal.Lines);
    }

    [Theory]
    [InlineData(0.02, 1f, 1)]
    [InlineData(0.05, 1f, 2)]
    [InlineData(0.1, 1f, 5)]
    [InlineData(0.5, 1f, 5)] // delta is capped at 0.1 s
    [InlineData(0.1, 3f, 5)] // at most five steps per frame
    [InlineData(0.01, 1f, 0)]
    [InlineData(0.1, 0f, 0)] // frozen time runs no fixed steps
    public void Fixed_steps_follow_scaled_time_with_at_most_five_per_frame(double seconds, float scale, int expected)
    {
        var p = t.Root("O").AddComponent<TimeProbe>();
        // A frame of no length gets Start out of the way without adding time towards a fixed step.
        t.Frame(0.0);
        t.World.Time.TimeScale = scale;
        t.Frame(seconds);
        Assert.Equal(expected, p.Fixed);
        // The step length scales along with time: at scale 3 five steps of 0.06 cover the 0.3 s of
        // scaled time. With no steps the list is empty and this passes.
        Assert.All(p.FixedDeltas, d => Assert.Equal(0.02f * scale, d, 5));
    }

    [Fact]
    public void Fixed_steps_carry_the_remainder_over_frames()
    {
        var p = t.Root("O").AddComponent<TimeProbe>();
        t.Frames(6, 0.03); // 0.18 s → 9 steps
        // Frame by frame the steps are 1, 2, 1, 2, 1, 2: 0.03 gives one step and leaves 0.01,
        // which makes 0.04 and two steps next time. Dropping the remainder would give 6.
        Assert.Equal(9, p.Fixed);
    }

    [Fact]
    public void Delta_is_capped_and_scaled_while_real_time_is_not()
    {
        var clock = t.World.Time;
        t.Frame(0.05);
        Assert.Equal(0.05f, clock.DeltaTime, 5);
        clock.TimeScale = 0.5f;
        // The 0.5 s are cut to 0.1 unscaled, then halved to 0.05. Time is 0.05 + 0.05 = 0.1,
        // whereas RealTime adds the uncut 0.5 to 0.05.
        t.Frame(0.5);
        Assert.Equal(0.1f, clock.UnscaledDeltaTime, 5);
        Assert.Equal(0.05f, clock.DeltaTime, 5);
        Assert.Equal(0.1f, clock.Time, 5);
        Assert.Equal(0.55f, clock.RealTime, 5);
        Assert.Equal(2, clock.FrameCount);
        Assert.Equal(0.05f, GameTime.DeltaTime, 5);
        Assert.Equal(0.02f, GameTime.FixedDeltaTime);
    }

    [Fact]
    public void The_game_clock_is_read_once_at_the_start_of_a_frame()
    {
        var p = t.Root("O").AddComponent<TimeProbe>();
        t.Root("Other").AddComponent<TimeProbe>();
        t.Frame(0.25);
        t.Clock.Advance(5); // a clock moving mid-frame does not change the frame's time
        t.World.Frame();
        // Both 0.25 and 5 are cut to 0.1, hence 0.1 and then 0.2.
        Assert.Equal([0.1f, 0.2f], p.UpdateTimes);
    }

    [Fact]
    public void Only_types_that_override_an_update_method_sit_in_its_list()
    {
        var obj = t.Root("O");
        obj.AddComponent<UpdateOnly>();
        obj.AddComponent<LateOnly>();
        obj.AddComponent<Quiet>();
        obj.AddComponent<LifecycleProbe>();
        t.Frame();
        var life = t.World.Lifecycle;
        // A join may be pending until Apply, so the lists are brought up to date before they are
        // counted.
        life.Updates.Apply();
        life.FixedUpdates.Apply();
        life.LateUpdates.Apply();
        // LifecycleProbe sits in each of the three lists, UpdateOnly and LateOnly in one, Quiet in
        // none.
        Assert.Equal(2, life.Updates.Count);
        Assert.Equal(1, life.FixedUpdates.Count);
        Assert.Equal(2, life.LateUpdates.Count);
    }

    [Fact]
    public void Changes_made_during_a_phase_take_effect_after_it()
    {
        var obj = t.Root("O");
        var driver = obj.AddComponent<LifecycleProbe>();
        var late = obj.AddComponent<LateOnly>();
        var later = obj.AddComponent<UpdateOnly>();
        var second = t.Root("Second").AddComponent<UpdateOnly>();
        t.Frame();
        late.Enabled = false;
        later.Enabled = false;
        t.Frame();
        Assert.Equal(1, later.Count);

        driver.OnUpdateHook = () =>
        {
            late.Enabled = true;  // joins before the late phase of this frame
            later.Enabled = true; // joins the update list only after this walk
            second.Enabled = false; // leaves at once: its OnDisable ran, so it is skipped
        };
        t.Frame();
        // One from the first frame and one from this; it was disabled for the frame between.
        Assert.Equal(2, late.Count);
        Assert.Equal(1, later.Count);
        // Both updates come from the first two frames.
        Assert.Equal(2, second.Count);
        driver.OnUpdateHook = null;
        t.Frame();
        Assert.Equal(2, later.Count);
    }

    [Fact]
    public void Objects_destroyed_during_update_still_update_in_that_frame()
    {
        var a = t.Root("A").AddComponent<LifecycleProbe>();
        var b = t.Root("B").AddComponent<UpdateOnly>();
        t.Frame();
        a.OnUpdateHook = () => t.World.Destroy(b.SceneObject);
        t.Frame();
        // Destroy waits for the end of the frame, so b still gets its second update.
        Assert.Equal(2, b.Count);
        Assert.True(b.IsDestroyed);
        t.Frame();
        Assert.Equal(2, b.Count);
    }

    [Fact]
    public void A_behaviour_activated_mid_frame_gets_no_update_of_any_kind_before_its_start()
    {
        var first = t.Root("O").AddComponent<LifecycleProbe>();
        first.Label = "first";
        var other = t.Root("Other");
        other.SetActive(false);
        // The object is inactive, so the label is set before OnCreate runs and the journal shows
        // it under that name.
        other.AddComponent<LifecycleProbe>().Label = "other";
        t.Frame();
        journal.Clear();
        first.OnUpdateHook = () => other.SetActive(true);
        t.Frame(0.02);
        first.OnUpdateHook = null;
        t.Frame(0.02);
        var mine = journal.Lines.Where(l => l.StartsWith("other.", StringComparison.Ordinal)).ToArray();
        // Create and Enable come from the activating frame, which still leaves out Late because
        // Start has not run. The other four belong to the next frame.
        Assert.Equal(["other.Create", "other.Enable", "other.Start", "other.Fixed", "other.Update", "other.Late"], mine);
    }
}
