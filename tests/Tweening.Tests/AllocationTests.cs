/*
 * Checks that pooled tweens can be started, run and ended without managed allocations. Each test
 * first brings the pools to a known state, through warm-up, a new world or a thread of its own,
 * then reads GC.GetAllocatedBytesForCurrentThread around one step and expects a difference of 0.
 * That counter covers only the calling thread, so the measured work must run on the thread that
 * reads it. Some tests use the Tweens facade within a WorldFixture, others drive a TweenRunner
 * with their own clock.
 */
using System.Numerics;
using Halvane.Engine;

namespace Halvane.Tweening.Tests;

public class AllocationTests
{
    /// <summary>
    /// One static delegate serves as callback, so passing it inside a measured stretch creates no
    /// object.
    /// </summary>
    private static readonly Action Nothing = () => { };

    [Fact]
    public void A_kind_first_started_in_play_and_dozens_of_one_kind_at_once_come_from_batches_made_with_the_world()
    {
        // A thread of its own: tween pools are per thread, and this one starts with none.
        long allocated = -1;
        long firstOfKind = -1;
        var thread = new Thread(() =>
        {
            using var w = new WorldFixture();
            var transforms = new Transform[60];
            for (var i = 0; i < transforms.Length; i++)
            {
                transforms[i] = w.Object("o" + i).Transform;
            }
            // One played to its end first (a menu's), as levels start after the code has run once.
            transforms[0].TweenLocalMove(Vector3.One, 0.1f);
            // A kind this thread has never started (a popup's first showing) has its first batch from the world's making.
            var first = GC.GetAllocatedBytesForCurrentThread();
            transforms[1].TweenScale(2f, 0.1f);
            firstOfKind = GC.GetAllocatedBytesForCurrentThread() - first;
            // 20 frames of 0.016 s make 0.32 s, past the 0.1 s both tweens last, so they have
            // ended before the 60 moves are started and counted.
            for (var i = 0; i < 20; i++)
            {
                w.Frame(0.016);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var t in transforms)
            {
                t.TweenLocalMove(new Vector3(2f, 0f, 0f), 0.5f);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();

        Assert.Equal(0, firstOfKind);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Frames_of_a_thousand_running_tweens_allocate_nothing()
    {
        using var w = new WorldFixture();
        var values = new float[1000];
        var transforms = new Transform[250];
        for (var i = 0; i < transforms.Length; i++)
        {
            transforms[i] = w.Object("o" + i).Transform;
        }
        for (var i = 0; i < 750; i++)
        {
            // The closures of a for loop share one i, so each pair of delegates needs its own
            // copy; without it they would all end up on index 750.
            var index = i;
            Tweens.To(() => values[index], v => values[index] = v, 1f, 100f).SetLoops(-1, LoopType.Yoyo).SetEase((Ease)(1 + (i % 35)));
        }
        for (var i = 0; i < 250; i++)
        {
            var t = transforms[i];
            var s = Tweens.Sequence();
            s.Append(t.TweenLocalMove(new Vector3(1f, 2f, 0f), 0.3f))
                .Join(t.TweenScale(2f, 0.3f))
                .AppendInterval(0.1f)
                .AppendCallback(Nothing)
                .Append(t.TweenLocalJump(Vector3.Zero, 1f, 2, 0.4f))
                .SetLoops(-1);
        }
        var runner = Tweens.Runner;
        // 750 single tweens and 250 sequences make 1000: a tween inside a sequence does not count
        // by itself.
        Assert.Equal(1000, runner.ActiveCount);
        // These 60 frames last 0.96 s and one pass of a sequence 0.3 + 0.1 + 0.4 = 0.8 s, so the
        // sequences have looped once before measuring starts. The 300 measured frames, 4.8 s,
        // cover about six more passes.
        for (var i = 0; i < 60; i++)
        {
            w.Frame(0.016);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            w.Frame(0.016);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(1000, runner.ActiveCount);
    }

    [Fact]
    public void Starting_a_tween_and_a_five_element_sequence_allocates_nothing_once_warm()
    {
        using var w = new WorldFixture();
        var t = w.Object("a").Transform;
        var runner = Tweens.Runner;
        // Warm-up: fill the pools, then give everything back.
        for (var i = 0; i < 3; i++)
        {
            StartSome(t);
            Tweens.KillAll(complete: false);
            // The update after KillAll gives the runner a pass in which to take the killed tweens
            // back before the next round asks for the same set.
            runner.Update(runner.Time + 0.016, runner.RealTime + 0.016);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        StartSome(t);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The delayed move is one and the sequence, with its five elements, the other.
        Assert.Equal(2, runner.ActiveCount);
    }

    [Fact]
    public void A_tween_killed_between_frames_is_recycled_while_others_keep_running()
    {
        var runner = new TweenRunner();
        var values = new float[2];
        // The delegates are made once, out here, so the measured Start passes existing ones and
        // any bytes counted come from starting the tween.
        Func<float> get = () => values[0];
        Action<float> set = v => values[0] = v;
        var keeps = runner.To(() => values[1], v => values[1] = v, 1f, 100f);
        var now = 0.0;
        Tween Start() => runner.To(get, set, 1f, 10f);
        void Frame() => runner.Update(now += 0.1, now);
        // Warm-up: the same kill and start once, so the pool of this kind holds an object.
        Start().Kill();
        Frame();
        var killed = Start();
        Frame();
        killed.Kill();
        // Nothing ends in this update and another tween keeps running: the kill alone must give the object back.
        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var next = Start();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // This handle is stale: its object may by now serve next. The call must therefore change
        // nothing, which the checks below show: next still plays and the count stays at 2, for
        // keeps and next.
        killed.Kill(complete: true);
        Frame();
        Assert.True(next.IsPlaying);
        Assert.True(keeps.IsPlaying);
        Assert.Equal(2, runner.ActiveCount);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(100)]
    [InlineData(700)]
    public void A_burst_of_tweens_at_a_new_peak_that_ends_together_gives_them_back_without_allocating(int count)
    {
        // The pools are per thread: a thread of its own starts them empty, whatever ran before.
        long allocated = -1;
        // An exception that escapes a thread ends the process, so it is caught, carried over and
        // checked ahead of the byte count.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                var runner = new TweenRunner();
                var value = 0f;
                Func<float> get = () => value;
                Action<float> set = v => value = v;
                var now = 0.0;
                for (var i = 0; i < count; i++)
                {
                    runner.To(get, set, 1f, 0.5f);
                }
                // This update reaches 0.1 s, with the 0.5 s tweens still running; the measured one
                // jumps to 1.1 s and ends them all together. Starting them stays outside the
                // measurement, as pools that begin empty may grow there.
                runner.Update(now += 0.1, now);
                var before = GC.GetAllocatedBytesForCurrentThread();
                runner.Update(now += 1.0, now);
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.Equal(0, runner.ActiveCount);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Warm-up and measurement both call this, so the pools are asked for the same kinds and
    /// numbers each time. A kind started only in the measured call would not have been warmed up.
    /// </summary>
    private static void StartSome(Transform t)
    {
        t.TweenLocalMoveX(3f, 1f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(Nothing);
        var s = Tweens.Sequence();
        s.AppendInterval(0.2f)
            .Append(t.TweenLocalMove(Vector3.One, 0.5f))
            .Join(t.TweenScale(Vector3.One, 0.5f))
            .AppendCallback(Nothing)
            .Append(t.TweenRotate(new Vector3(0f, 0f, 90f), 0.5f))
            .SetLoops(2)
            .OnComplete(Nothing);
    }
}
