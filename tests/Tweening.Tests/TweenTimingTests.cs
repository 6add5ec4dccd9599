/*
 * Pins down how the runner turns clock time into tweened values, handle states and callbacks, with
 * no world or scene involved. The tests set the clock to zero first, start a tween, then move the
 * clock to chosen moments and read the value, so the times in the calls can be read as elapsed
 * seconds. Expected numbers come from progress through the duration, which makes them easy to
 * recompute when a duration or loop count changes. Several tests also check what happens after a
 * tween has ended.
 */
namespace Halvane.Tweening.Tests;

public class TweenTimingTests
{
    /// <summary>
    /// With a span of 10 over one second, time 3.25 is a quarter into the fourth loop: Restart
    /// gives 2.5, while Incremental would add three finished spans and give 32.5. Yoyo runs
    /// backwards in even-numbered loops, so 1.25 gives 7.5. At 4.0 the value rests where the last
    /// loop ended, not at the start of a fifth.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.5, 5f)]
    [InlineData(LoopType.Restart, 3.25, 2.5f)]
    [InlineData(LoopType.Restart, 4.0, 10f)]
    [InlineData(LoopType.Yoyo, 1.25, 7.5f)]
    [InlineData(LoopType.Yoyo, 2.25, 2.5f)]
    [InlineData(LoopType.Yoyo, 4.0, 0f)]
    [InlineData(LoopType.Incremental, 1.5, 15f)]
    [InlineData(LoopType.Incremental, 3.75, 37.5f)]
    [InlineData(LoopType.Incremental, 4.0, 40f)]
    public void Four_loops_of_each_kind_give_these_values(LoopType type, double time, float expected)
    {
        var f = new RunnerFixture();
        f.At(0);
        f.Float(10f, 1f).SetLoops(4, type);
        f.RunTo(time, 0.05);
        Assert.Equal(expected, f.Value, 4);
    }

    [Fact]
    public void Value_depends_on_elapsed_time_not_on_how_frames_fell()
    {
        var even = new RunnerFixture();
        var ragged = new RunnerFixture();
        even.At(0);
        ragged.At(0);
        even.Float(7f, 2f, Ease.InOutCubic);
        ragged.Float(7f, 2f, Ease.InOutCubic);
        even.At(1.37);
        foreach (var t in new[] { 0.013, 0.4, 0.41, 0.9, 1.2, 1.37 })
        {
            ragged.At(t);
        }
        // Compared without a tolerance: the last frame alone must decide the value, so summing
        // rounded frame steps could break this.
        Assert.Equal(even.Value, ragged.Value);
        Assert.Equal(7f * EaseFunctions.Evaluate(Ease.InOutCubic, 1.37f / 2f), even.Value, 5);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends_and_the_end_is_exact()
    {
        var f = new RunnerFixture { Value = 1f };
        f.At(0);
        var done = 0;
        f.Float(0.3f, 1f).SetDelay(0.5f).OnComplete(() => done++);
        f.At(0.25);
        Assert.Equal(1f, f.Value);
        // Changed during the delay, so a start value captured at creation would still be 1 and
        // fail the checks below.
        f.Value = 2f;
        f.At(0.5);
        Assert.Equal(2f, f.Value);
        f.At(1.0);
        Assert.Equal(2f + ((0.3f - 2f) * 0.5f), f.Value, 5);
        // The tween ends at 1.5, so this frame overshoots; the value must be the given end itself,
        // not an interpolation close to it.
        f.At(1.7);
        Assert.Equal(0.3f, f.Value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_plays_by_itself_and_pause_holds_it_until_play()
    {
        var f = new RunnerFixture();
        f.At(0);
        var t = f.Float(10f, 1f);
        f.At(0.5);
        t.Pause();
        Assert.False(t.IsPlaying);
        Assert.True(t.IsActive);
        // The 2.5 paused seconds must not count: the tween resumes at half way, and 0.25 s more
        // gives 7.5.
        f.At(3.0);
        Assert.Equal(5f, f.Value, 4);
        t.Play();
        f.At(3.25);
        Assert.Equal(7.5f, f.Value, 4);
        Assert.True(t.IsPlaying);
    }

    [Fact]
    public void Real_time_tweens_follow_the_real_clock()
    {
        var runner = new TweenRunner();
        float scaled = 0, real = 0;
        runner.Update(0, 0);
        runner.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        runner.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // Game time at half speed.
        runner.Update(0.25, 0.5);
        Assert.Equal(0.25f, scaled, 5);
        Assert.Equal(0.5f, real, 5);
    }

    [Fact]
    public void Endless_loops_keep_going()
    {
        var f = new RunnerFixture();
        f.At(0);
        var t = f.Float(1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        // That is 200.5 loops of half a second. After an even number of finished loops a yoyo runs
        // forwards, so the value is half way up.
        f.RunTo(100.25, 0.25);
        Assert.True(t.IsPlaying);
        Assert.Equal(0.5f, f.Value, 3);
    }

    [Fact]
    public void A_zero_length_tween_jumps_to_its_end_on_the_next_update()
    {
        var f = new RunnerFixture();
        f.At(0);
        var done = 0;
        f.Float(4f, 0f).OnComplete(() => done++);
        f.At(0.01);
        Assert.Equal(4f, f.Value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_stale_handle_does_not_reach_the_tween_that_reused_its_object()
    {
        var f = new RunnerFixture();
        f.At(0);
        var first = f.Float(1f, 0.1f);
        f.At(0.2);
        Assert.False(first.IsActive);
        // The finished tween was recycled; the next one of the same kind reuses it.
        var second = f.OtherFloat(5f, 1f);
        // Both calls go through the finished tween's handle and must do nothing. The second tween
        // started at 0.2, so at 0.7 it is half way to 5.
        first.Kill();
        first.Pause();
        f.At(0.7);
        Assert.True(second.IsPlaying);
        Assert.Equal(2.5f, f.Other, 4);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void A_throwing_callback_is_contained()
    {
        var f = new RunnerFixture();
        f.At(0);
        f.Float(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        f.OtherFloat(1f, 0.2f);
        // The first tween ends here and its callback throws. The exception must not escape the
        // update, nor stop the other tween from finishing at the next one.
        f.At(0.15);
        f.At(0.3);
        Assert.Equal(1f, f.Value);
        Assert.Equal(1f, f.Other);
        Assert.Equal(0, f.Runner.ActiveCount);
    }

    [Fact]
    public void A_tween_handing_over_to_the_next_counts_as_a_start_though_as_many_run()
    {
        var f = new RunnerFixture();
        f.At(0);
        f.Float(10f, 1f).OnComplete(() => f.Float(0f, 1f));
        Assert.Equal((1, 1L), (f.Runner.ActiveCount, f.Runner.StartedCount));
        // The first tween completes and its callback starts the second within the same update. The
        // active count is 1 before and after, so only the started count reveals the change.
        f.At(1.5);
        Assert.Equal((1, 2L), (f.Runner.ActiveCount, f.Runner.StartedCount));
        f.At(3);
        Assert.Equal((0, 2L), (f.Runner.ActiveCount, f.Runner.StartedCount));
    }
}
