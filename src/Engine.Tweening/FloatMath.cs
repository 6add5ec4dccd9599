/*
 * Subtracts and scales floats for value tweens, without clamping: Offset(2, 3, 1.5) gives 6.5.
 */
namespace Halvane.Tweening;

/// <summary>Tween arithmetic on floats.</summary>
internal readonly struct FloatMath : IValueMath<float>
{
    public static float Difference(float a, float b) => a - b;

    public static float Offset(float start, float change, float amount) => start + (change * amount);
}
