using System.Numerics;

namespace Halvane.Tweening;

/// <summary>Tween arithmetic on Euler angles that turns each axis the short way round (at most 180°).</summary>
internal readonly struct ShortestAngleMath : IValueMath<Vector3>
{
    public static Vector3 Difference(Vector3 a, Vector3 b) => new(Wrap(a.X - b.X), Wrap(a.Y - b.Y), Wrap(a.Z - b.Z));

    public static Vector3 Offset(Vector3 start, Vector3 change, float amount) => start + (change * amount);

    // Into (−180, 180].
    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }
        return d;
    }
}
