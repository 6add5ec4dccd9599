/*
 * Covers the ways to stop a tween before its end: Kill with and without completion, KillAll, and
 * Kill by target. Each test sets the clock by hand through RunnerFixture.At, beginning at 0 before
 * any tween is made, and counts callbacks in captured locals. It then checks the written values
 * against those counts, in several cases after one more update that must change nothing.
 */
namespace Halvane.Tweening.Tests;

public class KillTests
{
    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_runs_the_completion()
    {
        var f = new RunnerFixture();
        f.At(0);
        var done = 0;
        // An odd number of yoyo loops ends at the far value, so completion must land on 10. Two
        // loops would end back at 0.
        var t = f.Float(10f, 1f).SetLoops(3, LoopType.Yoyo).OnComplete(() => done++);
        f.At(0.3);
        t.Kill(true);
        Assert.Equal(10f, f.Value);
        Assert.Equal(1, done);
        Assert.False(t.IsActive);
        // An update past the natural end checks that the killed tween does not complete a second
        // time.
        f.At(2);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Kill_without_completion_leaves_the_value_and_skips_the_callback()
    {
        var f = new RunnerFixture();
        f.At(0);
        var done = 0;
        var t = f.Float(10f, 1f).OnComplete(() => done++);
        f.At(0.5);
        t.Kill();
        f.At(2);
        Assert.Equal(5f, f.Value, 4);
        Assert.Equal(0, done);
    }

    [Fact]
    public void Completing_a_sequence_skips_the_callbacks_it_has_not_reached()
    {
        var f = new RunnerFixture();
        f.At(0);
        var reached = 0;
        var unreached = 0;
        var childDone = 0;
        var done = 0;
        var s = f.Runner.Sequence();
        // Timeline: first callback at 0, Float over [0, 1], second callback at 1, OtherFloat over
        // [1, 2]. The kill at 0.5 falls inside the first tween.
        s.AppendCallback(() => reached++)
            .Append(f.Float(10f, 1f))
            .AppendCallback(() => unreached++)
            .Append(f.OtherFloat(3f, 1f).OnComplete(() => childDone++))
            .OnComplete(() => done++);
        f.At(0.5);
        s.Kill(true);
        Assert.Equal(10f, f.Value);
        Assert.Equal(3f, f.Other);
        // Completion puts both children at their end values, yet runs neither the callback at 1
        // nor the second child's own OnComplete. Only the sequence's completion runs.
        Assert.Equal((1, 0, 0, 1), (reached, unreached, childDone, done));
    }

    [Fact]
    public void Completing_an_endless_loop_only_kills_it()
    {
        var f = new RunnerFixture();
        f.At(0);
        var done = 0;
        var s = f.Runner.Sequence();
        s.Append(f.Float(10f, 1f)).SetLoops(-1).OnComplete(() => done++);
        f.At(0.5);
        // An endless loop has no end to jump to, so even with completion asked for, the value
        // stays at 5 and OnComplete is not run.
        s.Kill(true);
        f.At(1.0);
        Assert.Equal(5f, f.Value, 4);
        Assert.Equal(0, done);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Killing_a_completed_tween_runs_nothing_again()
    {
        var f = new RunnerFixture();
        f.At(0);
        var done = 0;
        // Declared before it is assigned because the lambda captures it. By the time the callback
        // runs, in At(1), it holds the started tween.
        Tween t = default;
        t = f.Float(1f, 0.5f).OnComplete(() =>
        {
            done++;
            // From inside its own completion.
            t.Kill(true);
        });
        f.At(1);
        t.Kill(true);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_callback_that_completes_its_own_sequence_stops_it_there()
    {
        var f = new RunnerFixture();
        f.At(0);
        var after = 0;
        var done = 0;
        var s = default(Sequence);
        s = f.Runner.Sequence();
        s.Append(f.Float(1f, 0.5f))
            .AppendCallback(() => s.Kill(true))
            .AppendCallback(() => after++)
            .Append(f.OtherFloat(2f, 0.5f))
            .OnComplete(() => done++);
        // This one frame crosses 0.5, where the kill and the next callback both sit. The kill
        // completes the sequence, so Other goes to its end value 2, and the walk through the
        // timeline must stop before it reaches the second callback.
        f.At(0.6);
        Assert.Equal((0, 1), (after, done));
        Assert.Equal(2f, f.Other);
        Assert.False(s.IsActive);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void Kill_all_stops_every_tween(bool complete, int callbacks)
    {
        var f = new RunnerFixture();
        f.At(0);
        var done = 0;
        f.Float(1f, 1f).OnComplete(() => done++);
        var s = f.Runner.Sequence();
        s.Append(f.OtherFloat(1f, 1f)).OnComplete(() => done++);
        // This endless tween is why completing all of them gives two callbacks and not three: it
        // is stopped without completing.
        f.Runner.To(() => 0f, _ => { }, 1f, 1f).SetLoops(-1).OnComplete(() => done++);
        f.At(0.5);
        f.Runner.KillAll(complete);
        f.At(1);
        Assert.Equal(callbacks, done);
        Assert.Equal(complete ? 1f : 0.5f, f.Value, 4);
        Assert.Equal(0, f.Runner.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_kills_only_that_targets_tweens()
    {
        var f = new RunnerFixture();
        f.At(0);
        var a = new object();
        var ta = f.Float(1f, 1f).SetTarget(a);
        var tb = f.OtherFloat(1f, 1f).SetTarget(new object());
        // Kill returns how many tweens it stopped. The two targets are separate objects, so only
        // the first tween matches.
        Assert.Equal(1, f.Runner.Kill(a));
        Assert.False(ta.IsActive);
        Assert.True(tb.IsActive);
    }
}
