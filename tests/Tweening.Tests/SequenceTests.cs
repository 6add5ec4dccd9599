/*
 * Builds sequences on a RunnerFixture and moves its clock by hand to see where each child,
 * interval and callback falls on the timeline. Two tests share the timeline made by Build, and the
 * others make a small one of their own. Children write to Value and Other on the fixture,
 * callbacks record times or counts, and each test compares them with positions worked out from the
 * durations. Loops, yoyo, nesting, zero length and late additions are covered in turn.
 */
namespace Halvane.Tweening.Tests;

public class SequenceTests
{
    // Timeline: A [0, 1] joined by B [0, 1]; interval [1, 1.5]; callback at 1.5; C [1.5, 2.5]; D inserted at [0.25, 0.75].
    private static (RunnerFixture f, Sequence s, float[] d, List<double> calls) Build()
    {
        var f = new RunnerFixture();
        f.At(0);
        var d = new float[1];
        var calls = new List<double>();
        var s = f.Runner.Sequence();
        // A and C both write f.Value. C is made while the value is still 0 but has to run from 10
        // down to 0, so its start value must be read when it begins, not when it is created.
        s.Append(f.Float(10f, 1f))
            .Join(f.OtherFloat(-4f, 1f))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add(f.Now))
            .Append(f.Float(0f, 1f))
            .Insert(0.25f, f.Runner.To(() => d[0], v => d[0] = v, 1f, 0.5f).SetEase(Ease.Linear));
        return (f, s, d, calls);
    }

    /// <summary>
    /// Row 2.0, traced: C began at 1.5 and is halfway from 10 to 0, so Value is 5, while B and D
    /// hold their ends. In row 0.5, D is halfway through [0.25, 0.75], which gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5, 5f, -2f, 0.5f)]
    [InlineData(1.0, 10f, -4f, 1f)]
    [InlineData(1.4, 10f, -4f, 1f)]
    [InlineData(2.0, 5f, -4f, 1f)]
    [InlineData(2.5, 0f, -4f, 1f)]
    public void Append_join_insert_and_interval_place_tweens_on_the_timeline(double time, float a, float b, float d)
    {
        var (f, s, dv, _) = Build();
        // 1 + 0.5 + 1 = 2.5. B and D overlap other items and end before the sequence does, so they
        // add nothing.
        Assert.Equal(2.5f, s.Duration);
        f.RunTo(time, 0.05);
        Assert.Equal(a, f.Value, 4);
        Assert.Equal(b, f.Other, 4);
        Assert.Equal(d, dv[0], 4);
    }

    [Fact]
    public void Callbacks_run_when_the_timeline_reaches_them_and_completion_at_the_end()
    {
        var (f, s, _, calls) = Build();
        var done = new List<double>();
        s.OnComplete(() => done.Add(f.Now));
        // Runs half a second past the end, so a callback that ran twice would break Single. The
        // recorded times are frame times, which is why the step must land on 1.5 and 2.5.
        f.RunTo(3.0, 0.1);
        Assert.Equal(1.5, Assert.Single(calls), 6);
        Assert.Equal(2.5, Assert.Single(done), 6);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Join_after_an_interval_starts_with_the_interval()
    {
        var f = new RunnerFixture();
        f.At(0);
        var s = f.Runner.Sequence();
        // Join takes the start of the item appended last, here the interval over [1, 3]. The
        // joined tween runs over [1, 2], is halfway at 1.5, and leaves the duration at 3.
        s.Append(f.Float(1f, 1f)).AppendInterval(2f).Join(f.OtherFloat(1f, 1f));
        f.At(1.5);
        Assert.Equal(0.5f, f.Other, 4);
        Assert.Equal(3f, s.Duration);
    }

    [Fact]
    public void Each_loop_replays_intervals_tweens_and_callbacks()
    {
        var f = new RunnerFixture();
        f.At(0);
        var calls = new List<double>();
        var done = 0;
        var s = f.Runner.Sequence();
        // One loop lasts 1.5 s, so the callback falls at 1.5, 3.0 and 4.5.
        s.AppendInterval(0.5f)
            .Append(f.Float(1f, 1f))
            .AppendCallback(() => { calls.Add(f.Now); f.Value = 0f; })
            .SetLoops(3)
            .OnComplete(() => done++);
        f.RunTo(2.0, 0.1);
        // Second loop: its interval has just ended, the tween starts again from its start value.
        Assert.Equal(0f, f.Value, 4);
        f.RunTo(2.5, 0.1);
        Assert.Equal(0.5f, f.Value, 4);
        f.RunTo(6.0, 0.1);
        // Rounding removes the small error that start + i · step can leave in the recorded times.
        Assert.Equal(new[] { 1.5, 3.0, 4.5 }, calls.Select(c => Math.Round(c, 6)));
        Assert.Equal(1, done);
    }

    [Fact]
    public void One_long_frame_over_several_loops_still_runs_each_loop_callback()
    {
        var f = new RunnerFixture();
        f.At(0);
        var count = 0;
        var s = f.Runner.Sequence();
        s.AppendInterval(0.25f).AppendCallback(() => count++).SetLoops(-1);
        // Loops end at 0.25, 0.5, 0.75 and 1.0, so this single update owes four callbacks. The
        // next one ends exactly on the eighth loop end, which must count as reached.
        f.At(1.1);
        Assert.Equal(4, count);
        f.At(2.0);
        Assert.Equal(8, count);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_restarting_loop_puts_children_back_to_their_start_values()
    {
        var f = new RunnerFixture();
        f.At(0);
        var s = f.Runner.Sequence();
        s.Append(f.Float(10f, 1f)).Append(f.OtherFloat(10f, 1f)).SetLoops(2);
        // Each loop lasts 2 s, so 2.5 is half a second into the second one. Value is halfway
        // again, and Other must already be back at 0 although its tween has not begun in this
        // loop.
        f.RunTo(2.5, 0.1);
        Assert.Equal(5f, f.Value, 4);
        Assert.Equal(0f, f.Other, 4);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_and_runs_callbacks_on_the_way_back()
    {
        var f = new RunnerFixture();
        f.At(0);
        var count = 0;
        var s = f.Runner.Sequence();
        // Forward over [0, 2], then back over [2, 4]. Time 2.5 is timeline position 1.5 and time
        // 3.5 is position 0.5. The callback at position 1 is passed at 1 and again at 3, hence a
        // count of 2.
        s.Append(f.Float(10f, 1f)).AppendCallback(() => count++).Append(f.OtherFloat(10f, 1f)).SetLoops(2, LoopType.Yoyo);
        f.RunTo(2.5, 0.1);
        Assert.Equal(10f, f.Value, 4);
        Assert.Equal(5f, f.Other, 4);
        f.RunTo(3.5, 0.1);
        Assert.Equal(5f, f.Value, 4);
        Assert.Equal(0f, f.Other, 4);
        Assert.Equal(2, count);
    }

    [Fact]
    public void Children_with_their_own_delay_and_loops_take_that_much_of_the_timeline()
    {
        var f = new RunnerFixture();
        f.At(0);
        var s = f.Runner.Sequence();
        // The first child takes 0.5 + 2 · 0.5 = 1.5 s, with its delay counted once and not per
        // loop. At 1.25 it is halfway through its way back, so Value is 0.5, and the second child
        // fills [1.5, 2.5].
        s.Append(f.Float(1f, 0.5f).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo)).Append(f.OtherFloat(1f, 1f));
        Assert.Equal(2.5f, s.Duration);
        f.At(1.25);
        Assert.Equal(0.5f, f.Value, 4);
        f.At(2.0);
        Assert.Equal(0f, f.Value, 4);
        Assert.Equal(0.5f, f.Other, 4);
    }

    [Fact]
    public void A_nested_sequence_plays_inside_its_parent()
    {
        var f = new RunnerFixture();
        f.At(0);
        var inner = f.Runner.Sequence();
        inner.AppendInterval(0.5f).Append(f.Float(1f, 0.5f));
        var outer = f.Runner.Sequence();
        // The inner tween falls at [1.5, 2] of the outer timeline, so 1.75 is its middle. At 2.5
        // the outer loop has started over, and the restart must also reach inside the inner
        // sequence and put Value back to 0.
        outer.Append(f.OtherFloat(1f, 1f)).Append(inner).SetLoops(2);
        f.At(1.75);
        Assert.Equal(0.5f, f.Value, 4);
        f.At(2.5);
        Assert.Equal(0.5f, f.Other, 4);
        Assert.Equal(0f, f.Value, 4);
    }

    [Fact]
    public void An_empty_sequence_of_callbacks_finishes_on_its_first_update()
    {
        var f = new RunnerFixture();
        f.At(0);
        var order = new List<string>();
        var s = f.Runner.Sequence();
        // The sequence has no length, but its callbacks wait for the next update instead of
        // running while it is built. The timeline callback comes before the completion.
        s.AppendCallback(() => order.Add("effect")).OnComplete(() => order.Add("done"));
        f.At(0.016);
        Assert.Equal(["effect", "done"], order);
    }

    [Fact]
    public void Nothing_can_be_added_once_the_sequence_has_begun()
    {
        var f = new RunnerFixture();
        f.At(0);
        var s = f.Runner.Sequence();
        s.Append(f.Float(1f, 1f));
        // This update starts the sequence, and from here on it takes no more children.
        f.At(0.1);
        var late = f.OtherFloat(1f, 1f);
        // The refused Append changes nothing: the duration stays 1, and the late tween keeps its
        // own start at 0.1, so it is halfway at 0.6.
        s.Append(late);
        Assert.Equal(1f, s.Duration);
        f.At(0.6);
        // The refused tween runs on its own.
        Assert.Equal(0.5f, f.Other, 4);
    }
}
