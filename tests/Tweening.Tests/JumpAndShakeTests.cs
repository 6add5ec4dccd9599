/*
 * Runs jump and shake tweens on a transform inside a WorldFixture and reads the position back
 * after stepping time with Run or Frame. Jumps are checked against worked points on their path,
 * and shakes, whose offsets are random, by their bounds, their fading, their repeatability and
 * their return to the start. Every fixture is held by a using declaration, so one world is
 * disposed before the next test or sample makes its own.
 */
using System.Numerics;

namespace Halvane.Tweening.Tests;

public class JumpAndShakeTests
{
    /// <summary>
    /// Third row, traced: x is 4 · 0.625 = 2.5. The second hop fills [0.5, 1], so 0.625 is a
    /// quarter of the way through it, and the parabola gives y = 4 · 2 · 0.25 · 0.75 = 1.5.
    /// </summary>
    [Theory]
    // Two hops of height 2 from the origin to (4, 0, 0) over 1 s: each hop a parabola over half the way.
    [InlineData(Ease.Linear, 0.25, 1f, 2f)]
    [InlineData(Ease.Linear, 0.5, 2f, 0f)]
    [InlineData(Ease.Linear, 0.625, 2.5f, 1.5f)]
    // The ease runs over the whole jump: in-quad at half time is a quarter of the way, the top of the first hop.
    [InlineData(Ease.InQuad, 0.5, 1f, 2f)]
    [InlineData(Ease.InQuad, 1.0, 4f, 0f)]
    public void A_jump_hops_along_the_eased_path(Ease ease, double time, float x, float y)
    {
        using var w = new WorldFixture();
        var t = w.Object("jumper").Transform;
        t.TweenLocalJump(new Vector3(4f, 0f, 0f), 2f, 2, 1f).SetEase(ease);
        w.Run(time, 0.005);
        Assert.Equal(x, t.LocalPosition.X, 3);
        Assert.Equal(y, t.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_jump_ends_exactly_on_its_end_point_even_when_completed_early()
    {
        using var w = new WorldFixture();
        var t = w.Object("jumper").Transform;
        t.LocalPosition = new Vector3(1f, 1f, 1f);
        var done = 0;
        var jump = t.TweenLocalJump(new Vector3(-3f, 2f, 5f), 1.5f, 3, 2f).OnComplete(() => done++);
        w.Run(0.3);
        // At 0.3 s of 2 s the object is in the middle of a hop. Completion has to write the end
        // point itself, because the comparison below allows no rounding error.
        jump.Kill(true);
        Assert.Equal(new Vector3(-3f, 2f, 5f), t.LocalPosition);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_shake_moves_within_its_strength_and_ends_where_it_started()
    {
        using var w = new WorldFixture();
        var t = w.Object("camera").Transform;
        var start = new Vector3(2f, 3f, -10f);
        t.Position = start;
        // With fadeOut off the strength limits stay the same for the whole shake, so one range per
        // axis is valid in every frame. Z has strength 0 and must not move at all.
        t.TweenShakePosition(1f, new Vector3(0.5f, 0.25f, 0f), vibrato: 20, randomness: 60f, fadeOut: false).SetEase(Ease.Linear);
        var moved = false;
        // 45 frames of 0.02 s reach 0.9 s, which is still inside the 1 s shake. The later Run(0.2)
        // carries it past the end.
        for (var i = 0; i < 45; i++)
        {
            w.Frame(0.02);
            var offset = t.Position - start;
            Assert.InRange(MathF.Abs(offset.X), 0f, 0.5001f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, 0.2501f);
            Assert.Equal(0f, offset.Z);
            // A shake that did nothing would pass every range check, so at least one visible
            // offset is required too.
            moved |= offset.Length() > 0.05f;
        }
        Assert.True(moved);
        w.Run(0.2);
        Assert.Equal(start, t.Position);
    }

    [Theory]
    [InlineData(3, 1)]
    // Endless: killed without completing (no callback), yet the object still goes back.
    [InlineData(-1, 0)]
    public void Killing_a_shake_with_completion_puts_it_back_at_the_start(int loops, int callbacks)
    {
        using var w = new WorldFixture();
        var t = w.Object("camera").Transform;
        t.Position = new Vector3(0f, 0f, -10f);
        var done = 0;
        var shake = t.TweenShakePosition(2f, new Vector3(1f, 1f, 0f), 10, 90f, false, false).SetLoops(loops, LoopType.Yoyo).OnComplete(() => done++);
        w.Run(0.33);
        // Shows that the shake had really moved the object, without which the return to the start
        // would prove nothing.
        Assert.NotEqual(new Vector3(0f, 0f, -10f), t.Position);
        shake.Kill(true);
        Assert.Equal(new Vector3(0f, 0f, -10f), t.Position);
        Assert.Equal(callbacks, done);
    }

    [Fact]
    public void A_fading_shake_shrinks_towards_the_end()
    {
        using var w = new WorldFixture();
        var t = w.Object("camera").Transform;
        t.TweenShakePosition(1f, new Vector3(1f, 1f, 0f), vibrato: 10, randomness: 0f, fadeOut: true).SetEase(Ease.Linear);
        var early = 0f;
        var late = 0f;
        for (var i = 0; i < 50; i++)
        {
            w.Frame(0.02);
            var d = t.Position.Length();
            // Frames 0 to 19 cover the first 0.4 s and frames 35 to 49 the last 0.3 s. The frames
            // between are ignored to keep the two peaks clearly apart.
            if (i < 20)
            {
                early = MathF.Max(early, d);
            }
            else if (i >= 35)
            {
                late = MathF.Max(late, d);
            }
        }
        Assert.True(late < early * 0.6f, $"late {late} vs early {early}");
    }

    [Fact]
    public void The_same_seed_shakes_the_same_way()
    {
        // Each call builds a new world from the same seed and disposes it on return. The exact
        // comparison holds only if both runs draw the same random numbers over the same frames.
        Vector3 Sample()
        {
            using var w = new WorldFixture(seed: 42);
            var t = w.Object("c").Transform;
            t.TweenShakePosition(1f, new Vector3(1f, 1f, 0f));
            w.Run(0.37);
            return t.Position;
        }
        Assert.Equal(Sample(), Sample());
    }
}
