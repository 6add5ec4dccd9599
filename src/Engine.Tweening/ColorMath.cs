/*
 * Gives colour tweens their per-component subtraction and scaled addition; neither method clamps
 * the amount, so an ease that overshoots carries through to every component.
 */
using Halvane.Engine;

namespace Halvane.Tweening;

/// <summary>Tween arithmetic on colours, component by component (alpha included).</summary>
internal readonly struct ColorMath : IValueMath<Color>
{
    public static Color Difference(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public static Color Offset(Color start, Color change, float amount) =>
        new(start.R + (change.R * amount), start.G + (change.G * amount), start.B + (change.B * amount), start.A + (change.A * amount));
}
