/*
 * Subtracts 3D vectors and applies such a difference, scaled, to a start.
 */
using System.Numerics;

namespace Halvane.Tweening;

/// <summary>Tween arithmetic on 3D vectors.</summary>
internal readonly struct Vector3Math : IValueMath<Vector3>
{
    public static Vector3 Difference(Vector3 a, Vector3 b) => a - b;

    /// <summary>
    /// Change is relative: from 2, change 4 at 0.5 gives 4 per axis.
    /// </summary>
    public static Vector3 Offset(Vector3 start, Vector3 change, float amount) => start + (change * amount);
}
