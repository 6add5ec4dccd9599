/*
 * Evaluates easing curves directly through EaseFunctions.Evaluate, with no runner, world or clock.
 * The table gives one row for each ease outside the flash group, and its seven values pair by
 * position with the sample times. The flash eases run back and forth, so they are checked at
 * hand-picked points instead. The remaining tests hold the rules that the curves share: exact
 * ends, clamped time, the fallback for Unset, and fixed enum numbers.
 */
namespace Halvane.Tweening.Tests;

public class EaseTests
{
    /// <summary>
    /// Position matters here: Times[i] is compared with column i of every table row. For example
    /// Times[2] is 0.25, so the third number of the InQuad row is 0.25² = 0.0625. Adding, removing
    /// or moving a time means changing each row and the test's parameter list as well.
    /// </summary>
    private static readonly float[] Times = [0f, 0.1f, 0.25f, 0.5f, 0.75f, 0.9f, 1f];

    // Closed-form Penner values at t = 0, 0.1, 0.25, 0.5, 0.75, 0.9, 1, worked out apart from the library.
    public static readonly TheoryData<Ease, double, double, double, double, double, double, double> PennerTable = new()
    {
        { Ease.Linear, 0.0000000, 0.1000000, 0.2500000, 0.5000000, 0.7500000, 0.9000000, 1.0000000 },
        { Ease.InSine, 0.0000000, 0.0123117, 0.0761205, 0.2928932, 0.6173166, 0.8435655, 1.0000000 },
        { Ease.OutSine, 0.0000000, 0.1564345, 0.3826834, 0.7071068, 0.9238795, 0.9876883, 1.0000000 },
        { Ease.InOutSine, 0.0000000, 0.0244717, 0.1464466, 0.5000000, 0.8535534, 0.9755283, 1.0000000 },
        { Ease.InQuad, 0.0000000, 0.0100000, 0.0625000, 0.2500000, 0.5625000, 0.8100000, 1.0000000 },
        { Ease.OutQuad, 0.0000000, 0.1900000, 0.4375000, 0.7500000, 0.9375000, 0.9900000, 1.0000000 },
        { Ease.InOutQuad, 0.0000000, 0.0200000, 0.1250000, 0.5000000, 0.8750000, 0.9800000, 1.0000000 },
        { Ease.InCubic, 0.0000000, 0.0010000, 0.0156250, 0.1250000, 0.4218750, 0.7290000, 1.0000000 },
        { Ease.OutCubic, 0.0000000, 0.2710000, 0.5781250, 0.8750000, 0.9843750, 0.9990000, 1.0000000 },
        { Ease.InOutCubic, 0.0000000, 0.0040000, 0.0625000, 0.5000000, 0.9375000, 0.9960000, 1.0000000 },
        { Ease.InQuart, 0.0000000, 0.0001000, 0.0039062, 0.0625000, 0.3164062, 0.6561000, 1.0000000 },
        { Ease.OutQuart, 0.0000000, 0.3439000, 0.6835938, 0.9375000, 0.9960938, 0.9999000, 1.0000000 },
        { Ease.InOutQuart, 0.0000000, 0.0008000, 0.0312500, 0.5000000, 0.9687500, 0.9992000, 1.0000000 },
        { Ease.InQuint, 0.0000000, 0.0000100, 0.0009766, 0.0312500, 0.2373047, 0.5904900, 1.0000000 },
        { Ease.OutQuint, 0.0000000, 0.4095100, 0.7626953, 0.9687500, 0.9990234, 0.9999900, 1.0000000 },
        { Ease.InOutQuint, 0.0000000, 0.0001600, 0.0156250, 0.5000000, 0.9843750, 0.9998400, 1.0000000 },
        { Ease.InExpo, 0.0000000, 0.0019531, 0.0055243, 0.0312500, 0.1767767, 0.5000000, 1.0000000 },
        { Ease.OutExpo, 0.0000000, 0.5000000, 0.8232233, 0.9687500, 0.9944757, 0.9980469, 1.0000000 },
        { Ease.InOutExpo, 0.0000000, 0.0019531, 0.0156250, 0.5000000, 0.9843750, 0.9980469, 1.0000000 },
        { Ease.InCirc, 0.0000000, 0.0050126, 0.0317542, 0.1339746, 0.3385622, 0.5641101, 1.0000000 },
        { Ease.OutCirc, 0.0000000, 0.4358899, 0.6614378, 0.8660254, 0.9682458, 0.9949874, 1.0000000 },
        { Ease.InOutCirc, 0.0000000, 0.0101021, 0.0669873, 0.5000000, 0.9330127, 0.9898979, 1.0000000 },
        { Ease.InElastic, 0.0000000, 0.0019531, -0.0055243, -0.0156250, 0.0883883, -0.2500000, 1.0000000 },
        { Ease.OutElastic, 0.0000000, 1.2500000, 0.9116117, 1.0156250, 1.0055243, 0.9980469, 1.0000000 },
        { Ease.InOutElastic, 0.0000000, 0.0003392, 0.0119694, 0.5000000, 0.9880306, 0.9996608, 1.0000000 },
        { Ease.InBack, 0.0000000, -0.0143142, -0.0641366, -0.0876975, 0.1825903, 0.5911720, 1.0000000 },
        { Ease.OutBack, 0.0000000, 0.4088280, 0.8174097, 1.0876975, 1.0641366, 1.0143142, 1.0000000 },
        { Ease.InOutBack, 0.0000000, -0.0375186, -0.0996818, 0.5000000, 1.0996818, 1.0375186, 1.0000000 },
        { Ease.InBounce, 0.0000000, 0.0118750, 0.0273438, 0.2343750, 0.5273438, 0.9243750, 1.0000000 },
        { Ease.OutBounce, 0.0000000, 0.0756250, 0.4726562, 0.7656250, 0.9726562, 0.9881250, 1.0000000 },
        { Ease.InOutBounce, 0.0000000, 0.0300000, 0.1171875, 0.5000000, 0.8828125, 0.9700000, 1.0000000 },
    };

    [Theory]
    [MemberData(nameof(PennerTable))]
    public void Eases_match_the_closed_form_curves(Ease ease, double t0, double t1, double t2, double t3, double t4, double t5, double t6)
    {
        // Gathers the row back into an array in the order of Times, so that one index serves both.
        double[] expected = [t0, t1, t2, t3, t4, t5, t6];
        for (var i = 0; i < Times.Length; i++)
        {
            // The tolerance has to cover the table's rounding to seven decimals and the float
            // result. InQuart at 0.25, for instance, is 0.00390625 but is listed as 0.0039062.
            Assert.Equal(expected[i], EaseFunctions.Evaluate(ease, Times[i]), 1e-5);
        }
    }

    [Fact]
    public void Unset_is_the_default_out_quad()
    {
        // Reuses the sample times, so the two curves are compared at both ends as well as between
        // them.
        foreach (var t in Times)
        {
            // Compared without a tolerance, so Unset has to give the very same float as OutQuad,
            // such as 0.4375 at t = 0.25.
            Assert.Equal(EaseFunctions.Evaluate(Ease.OutQuad, t), EaseFunctions.Evaluate(Ease.Unset, t));
        }
    }

    /// <summary>
    /// The plain flash is three equal straight sweeps: up to 1 at t = 1/3, down to 0 at 2/3, and up
    /// to 1 at the end. At 5/6 it is therefore halfway up the last sweep, at 0.5. For OutFlash at
    /// 0.5 the eased time is 0.75, which lies a quarter of the way from 2/3 to 1 and so gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(Ease.Flash, 1.0 / 6, 0.5)]
    [InlineData(Ease.Flash, 1.0 / 3, 1.0)]
    [InlineData(Ease.Flash, 0.5, 0.5)]
    [InlineData(Ease.Flash, 2.0 / 3, 0.0)]
    [InlineData(Ease.Flash, 5.0 / 6, 0.5)]
    // In-flash runs the sweeps on t²: at t = 1/√3 the first sweep has just peaked.
    [InlineData(Ease.InFlash, 0.5773503, 1.0)]
    // Out-flash runs them on 1 − (1 − t)²: at t = 0.5 three quarters of the time are used, the middle of the last sweep.
    [InlineData(Ease.OutFlash, 0.5, 0.25)]
    [InlineData(Ease.InOutFlash, 0.5, 0.5)]
    public void Flash_sweeps_back_and_forth(Ease ease, double t, double expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, (float)t), 4);

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one_and_clamps_time()
    {
        // Walks the enum itself, so Unset and the flash eases are included and a newly added ease
        // is checked without touching this test.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // The ends must be exact. A bare 2^(10t − 10) for InExpo would give about 0.00098 at t
            // = 0 and fail here.
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
            // Time outside [0, 1] is held at the nearer end. Without clamping, InQuad would give
            // 0.25 at −0.5 and 2.25 at 1.5.
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        }
    }

    [Fact]
    public void Ease_numbers_are_stable()
    {
        // These casts tie names to numbers. Putting a new member ahead of OutQuad without explicit
        // values would turn it into 7, and any number stored elsewhere would then select another
        // ease.
        Assert.Equal(6, (int)Ease.OutQuad);
        Assert.Equal(27, (int)Ease.OutBack);
        Assert.Equal(31, (int)Ease.InOutBounce);
        Assert.Equal(35, (int)Ease.InOutFlash);
        Assert.Equal(2, (int)LoopType.Incremental);
    }
}
