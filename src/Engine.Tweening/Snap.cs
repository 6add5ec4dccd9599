using System.Numerics;

namespace Halvane.Tweening;

/// <summary>Rounding used by tweens with snapping on.</summary>
internal static class Snap
{
    /// <summary>Each component rounded to the nearest whole number.</summary>
    internal static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}
