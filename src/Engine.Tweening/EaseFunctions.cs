/*
 * Turns a time fraction into eased progress without keeping any state. Evaluate settles both ends
 * itself, then computes the simple curves inline and hands the others to private helpers, which
 * therefore count on a time strictly between 0 and 1. In-out forms squeeze a slow start into the
 * first half and a slow end into the second, meeting at 0.5.
 */
namespace Halvane.Tweening;

/// <summary>The ease curves: maps a time fraction 0..1 to a progress fraction (which may leave 0..1 for back and elastic).</summary>
/// <remarks>
/// Curves follow Robert Penner's easing equations. Back overshoot 1.70158 (× 1.525 for in-out);
/// elastic period 0.3 (0.45 for in-out), amplitude 1; flash as described on <see cref="Ease"/>.
/// </remarks>
public static class EaseFunctions
{
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    private const float ElasticPeriod = 0.3f;
    private const float ElasticPeriodInOut = 0.45f;
    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;
    /// <summary>
    /// Must stay odd, so that the last sweep rises and the wave finishes at 1 rather than 0.
    /// </summary>
    private const int FlashSweeps = 3;

    /// <summary>The eased fraction for <paramref name="t"/> in 0..1 (clamped); <see cref="Ease.Unset"/> is <see cref="Ease.OutQuad"/>.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Exact end values matter because some formulas miss them: InExpo at 0 would give 2^-10,
        // about 0.001, and OutExpo at 1 about 0.999. JumpTween also compares the result with
        // exactly 1 to land on its end point.
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        // A value outside the enum falls through to the OutQuad curve instead of throwing.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => -0.5f * (MathF.Cos(MathF.PI * t) - 1f),
            Ease.InQuad => t * t,
            Ease.OutQuad or Ease.Unset => -t * (t - 2f),
            Ease.InOutQuad => InOut(t, 2),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => OutPower(t, 3),
            Ease.InOutCubic => InOut(t, 3),
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => OutPower(t, 4),
            Ease.InOutQuart => InOut(t, 4),
            Ease.InQuint => t * t * t * t * t,
            Ease.OutQuint => OutPower(t, 5),
            Ease.InOutQuint => InOut(t, 5),
            Ease.InExpo => MathF.Pow(2f, 10f * (t - 1f)),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f
                ? 0.5f * MathF.Pow(2f, 10f * ((2f * t) - 1f))
                : 0.5f * (2f - MathF.Pow(2f, -10f * ((2f * t) - 1f))),
            Ease.InCirc => 1f - MathF.Sqrt(1f - (t * t)),
            Ease.OutCirc => MathF.Sqrt(1f - ((t - 1f) * (t - 1f))),
            Ease.InOutCirc => t < 0.5f
                ? -0.5f * (MathF.Sqrt(1f - (4f * t * t)) - 1f)
                : 0.5f * (MathF.Sqrt(1f - (((2f * t) - 2f) * ((2f * t) - 2f))) + 1f),
            Ease.InElastic => InElastic(t),
            Ease.OutElastic => OutElastic(t),
            Ease.InOutElastic => InOutElastic(t),
            Ease.InBack => t * t * (((BackOvershoot + 1f) * t) - BackOvershoot),
            Ease.OutBack => OutBack(t),
            Ease.InOutBack => InOutBack(t),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? 0.5f * (1f - OutBounce(1f - (2f * t))) : (0.5f * OutBounce((2f * t) - 1f)) + 0.5f,
            Ease.Flash => FlashWave(t),
            Ease.InFlash => FlashWave(t * t),
            Ease.OutFlash => FlashWave(-t * (t - 2f)),
            Ease.InOutFlash => FlashWave(InOut(t, 2)),
            _ => -t * (t - 2f),
        };
    }

    /// <summary>
    /// Computes 1 − (1 − t)^power; p already holds the first power, so the loop starts at 1. For t
    /// = 0.5 and power 3 this is 1 − 0.125 = 0.875.
    /// </summary>
    private static float OutPower(float t, int power)
    {
        var u = 1f - t;
        var p = u;
        for (var i = 1; i < power; i++)
        {
            p *= u;
        }
        return 1f - p;
    }

    private static float InOut(float t, int power)
    {
        if (t < 0.5f)
        {
            var p = 2f * t;
            var r = p;
            for (var i = 1; i < power; i++)
            {
                r *= p;
            }
            return 0.5f * r;
        }
        // Maps the second half onto −1..0. For t = 0.75 and power 2, u is −0.5, q is 0.25 and the
        // result is −0.5 × (0.25 − 2) = 0.875.
        var u = (2f * t) - 2f;
        var q = u;
        for (var i = 1; i < power; i++)
        {
            q *= u;
        }
        // Odd powers keep the sign of (2t − 2), even ones lose it.
        return (power & 1) == 1 ? 0.5f * (q + 2f) : -0.5f * (q - 2f);
    }

    private static float InElastic(float t)
    {
        // A quarter-period shift makes the sine −1 when u is 0, so the negated product arrives at
        // 1.
        const float s = ElasticPeriod / 4f;
        var u = t - 1f;
        return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / ElasticPeriod));
    }

    private static float OutElastic(float t)
    {
        // The same shift makes the sine −1 at t = 0, cancelling the added 1; the wobble around 1
        // then shrinks exponentially.
        const float s = ElasticPeriod / 4f;
        return (MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / ElasticPeriod)) + 1f;
    }

    private static float InOutElastic(float t)
    {
        const float s = ElasticPeriodInOut / 4f;
        // Here u runs −1..1 and both branches give 0.5 at u = 0, so the halves join without a
        // jump.
        var u = (2f * t) - 1f;
        if (u < 0f)
        {
            return -0.5f * (MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / ElasticPeriodInOut));
        }
        return (MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * TwoPi / ElasticPeriodInOut) * 0.5f) + 1f;
    }

    /// <summary>
    /// Passes 1 before settling: at t = 0.5, u is −0.5 and the result is about 1.088.
    /// </summary>
    private static float OutBack(float t)
    {
        var u = t - 1f;
        return (u * u * (((BackOvershoot + 1f) * u) + BackOvershoot)) + 1f;
    }

    private static float InOutBack(float t)
    {
        var u = 2f * t;
        if (u < 1f)
        {
            return 0.5f * (u * u * (((BackOvershootInOut + 1f) * u) - BackOvershootInOut));
        }
        // Shifts the second half to −1..0, where the mirrored cubic starts at 0.5 and ends at 1.
        u -= 2f;
        return 0.5f * ((u * u * (((BackOvershootInOut + 1f) * u) + BackOvershootInOut)) + 2f);
    }

    /// <summary>
    /// Joins four parabolas that touch 1 wherever they meet. Each later branch centres t on its own
    /// arc, and the added constant is that arc's lowest point. For t = 0.5 the second arc gives
    /// about 0.0156 + 0.75 = 0.766.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }
        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    // A triangle wave over warped time: up to 1, down to 0, up to 1.
    private static float FlashWave(float t)
    {
        if (t >= 1f)
        {
            return 1f;
        }
        // The whole part picks the sweep and the remainder is the position in it; odd sweeps run
        // downwards. For t = 0.4, u is 1.2, so sweep 1 gives 1 − 0.2 = 0.8.
        var u = t * FlashSweeps;
        var sweep = (int)u;
        var f = u - sweep;
        return (sweep & 1) == 0 ? f : 1f - f;
    }
}
