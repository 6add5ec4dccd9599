namespace Halvane.Tweening;

/// <summary>
/// Shape of a tween's progress over time. The numbers are stable (content stores them):
/// 0 <see cref="Unset"/>, 1 <see cref="Linear"/>, 2–31 the in, out and in-out forms of sine, quad,
/// cubic, quart, quint, expo, circ, elastic, back and bounce, 32–35 the flash family.
/// </summary>
/// <remarks>
/// <see cref="Unset"/> means "the default": <see cref="OutQuad"/> for tweens, <see cref="Linear"/> for
/// a sequence's own timeline. Elastic uses period 0.3 (0.45 for in-out) and amplitude 1; back uses the
/// overshoot 1.70158 (1.70158 × 1.525 for in-out). Flash sweeps to the end value, back to the start and
/// to the end again (three even sweeps); its in, out and in-out forms run those sweeps on quad-eased
/// time, so the flashes speed up, slow down, or both. Every ease gives 0 at 0 and 1 at 1.
/// </remarks>
public enum Ease
{
    /// <summary>No ease chosen: the default applies (<see cref="OutQuad"/>, or linear on a sequence).</summary>
    Unset = 0,
    /// <summary>Constant speed.</summary>
    Linear = 1,
    /// <summary>Sine, slow start.</summary>
    InSine = 2,
    /// <summary>Sine, slow end.</summary>
    OutSine = 3,
    /// <summary>Sine, slow start and end.</summary>
    InOutSine = 4,
    /// <summary>Quadratic, slow start.</summary>
    InQuad = 5,
    /// <summary>Quadratic, slow end (the default ease).</summary>
    OutQuad = 6,
    /// <summary>Quadratic, slow start and end.</summary>
    InOutQuad = 7,
    /// <summary>Cubic, slow start.</summary>
    InCubic = 8,
    /// <summary>Cubic, slow end.</summary>
    OutCubic = 9,
    /// <summary>Cubic, slow start and end.</summary>
    InOutCubic = 10,
    /// <summary>Quartic, slow start.</summary>
    InQuart = 11,
    /// <summary>Quartic, slow end.</summary>
    OutQuart = 12,
    /// <summary>Quartic, slow start and end.</summary>
    InOutQuart = 13,
    /// <summary>Quintic, slow start.</summary>
    InQuint = 14,
    /// <summary>Quintic, slow end.</summary>
    OutQuint = 15,
    /// <summary>Quintic, slow start and end.</summary>
    InOutQuint = 16,
    /// <summary>Exponential, slow start.</summary>
    InExpo = 17,
    /// <summary>Exponential, slow end.</summary>
    OutExpo = 18,
    /// <summary>Exponential, slow start and end.</summary>
    InOutExpo = 19,
    /// <summary>Circular, slow start.</summary>
    InCirc = 20,
    /// <summary>Circular, slow end.</summary>
    OutCirc = 21,
    /// <summary>Circular, slow start and end.</summary>
    InOutCirc = 22,
    /// <summary>Elastic wind-up before the start.</summary>
    InElastic = 23,
    /// <summary>Elastic wobble past the end.</summary>
    OutElastic = 24,
    /// <summary>Elastic at both ends.</summary>
    InOutElastic = 25,
    /// <summary>Backs up before moving.</summary>
    InBack = 26,
    /// <summary>Overshoots the end, then settles.</summary>
    OutBack = 27,
    /// <summary>Backs up at the start and overshoots the end.</summary>
    InOutBack = 28,
    /// <summary>Bounces at the start.</summary>
    InBounce = 29,
    /// <summary>Bounces at the end.</summary>
    OutBounce = 30,
    /// <summary>Bounces at both ends.</summary>
    InOutBounce = 31,
    /// <summary>Three even sweeps: to the end, back to the start, to the end.</summary>
    Flash = 32,
    /// <summary>Flash sweeps that speed up.</summary>
    InFlash = 33,
    /// <summary>Flash sweeps that slow down.</summary>
    OutFlash = 34,
    /// <summary>Flash sweeps that speed up, then slow down.</summary>
    InOutFlash = 35,
}
