/*
 * Gives a change between vectors and the point a scaled change leads to.
 */
using System.Numerics;

namespace Halvane.Tweening;

/// <summary>Tween arithmetic on 2D vectors.</summary>
internal readonly struct Vector2Math : IValueMath<Vector2>
{
    public static Vector2 Difference(Vector2 a, Vector2 b) => a - b;

    /// <summary>
    /// Amount is not clamped: 1.5 overshoots by half the change.
    /// </summary>
    public static Vector2 Offset(Vector2 start, Vector2 change, float amount) => start + (change * amount);
}
