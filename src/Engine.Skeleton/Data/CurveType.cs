namespace Halvane.Skeleton;

/// <summary>How a timeline moves from one key to the next.</summary>
public enum CurveType
{
    /// <summary>Straight-line interpolation.</summary>
    Linear,
    /// <summary>Hold the key's value until the next key.</summary>
    Stepped,
    /// <summary>Cubic Bézier easing with two control points in the unit square.</summary>
    Bezier,
}
