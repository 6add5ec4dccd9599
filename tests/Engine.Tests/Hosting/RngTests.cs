/*
 * Pins down the random number rules that callers rely on: equal seeds repeat a sequence, integer
 * ranges leave out the upper bound, and Value stays below one. RandomStream is tested alone with
 * fixed seeds, so a run gives the same numbers each time. The last test goes through the Rng
 * facade, which draws from the current world's stream.
 */
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class RngTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new RandomStream(42);
        var b = new RandomStream(42);
        var c = new RandomStream(43);
        var sa = Enumerable.Range(0, 20).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.NextUInt()));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.NextUInt()));
        a.Seed(42);
        Assert.Equal(sa[0], a.NextUInt());
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_ranges_exclude_the_upper_bound_and_reach_every_value(int min, int max)
    {
        var rng = new RandomStream(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Only small ranges are counted, where 2000 draws are plenty to hit each value: (-5, 5)
        // must give ten, from -5 to 4. The subtraction is done in long because int.MaxValue -
        // int.MinValue overflows an int.
        if ((long)max - min <= 10)
        {
            Assert.Equal((int)((long)max - min), seen.Count);
        }
    }

    [Fact]
    public void An_empty_range_returns_its_minimum()
    {
        var rng = new RandomStream(1);
        Assert.Equal(4, rng.Range(4, 4));
        // A maximum below the minimum counts as empty too.
        Assert.Equal(4, rng.Range(4, 2));
    }

    [Fact]
    public void Values_are_uniform_in_zero_to_one_and_float_ranges_scale_them()
    {
        var rng = new RandomStream(99);
        var buckets = new int[10];
        for (var i = 0; i < 10000; i++)
        {
            var v = rng.Value;
            // The bound is the largest float below 1, which keeps the bucket index below at 9 or
            // less.
            Assert.InRange(v, 0f, 0.99999994f);
            buckets[(int)(v * 10)]++;
        }
        // 10000 draws over ten buckets average 1000 each, and the bounds allow 15 percent either
        // way.
        Assert.All(buckets, n => Assert.InRange(n, 850, 1150));
        for (var i = 0; i < 100; i++)
        {
            Assert.InRange(rng.Range(2f, 3f), 2f, 3f);
        }
    }

    [Fact]
    public void The_facade_uses_the_seed_of_the_current_world()
    {
        int[] Draw()
        {
            using var t = new TestWorld(o => o.Seed = 5);
            return Enumerable.Range(0, 10).Select(_ => Rng.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draw(), Draw());
        using var w = new TestWorld();
        Rng.Seed(5);
        // Drawn before Draw is called again, since Draw makes another world current.
        var again = Enumerable.Range(0, 10).Select(_ => Rng.Range(0, 1000)).ToArray();
        Assert.Equal(Draw(), again);
    }
}
