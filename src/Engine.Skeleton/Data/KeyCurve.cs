namespace Halvane.Skeleton;

/// <summary>The easing from one key to the next: linear, stepped, or a unit-square cubic Bézier (x1, y1, x2, y2).</summary>
public readonly struct KeyCurve
{
    /// <summary>Linear easing.</summary>
    public static readonly KeyCurve Linear = new(CurveType.Linear, 0, 0, 1, 1);

    /// <summary>Stepped easing: the value holds until the next key.</summary>
    public static readonly KeyCurve Stepped = new(CurveType.Stepped, 0, 0, 1, 1);

    /// <summary>The kind of easing.</summary>
    public CurveType Type { get; }
    public float X1 { get; }
    public float Y1 { get; }
    public float X2 { get; }
    public float Y2 { get; }

    private KeyCurve(CurveType type, float x1, float y1, float x2, float y2)
    {
        Type = type;
        X1 = x1;
        Y1 = y1;
        X2 = x2;
        Y2 = y2;
    }

    /// <summary>A Bézier easing; x control values are clamped to 0..1 so the curve stays a function of time.</summary>
    public static KeyCurve Bezier(float x1, float y1, float x2, float y2) =>
        new(CurveType.Bezier, Math.Clamp(x1, 0f, 1f), y1, Math.Clamp(x2, 0f, 1f), y2);

    /// <summary>Maps linear progress 0..1 between two keys to eased progress.</summary>
    public float Ease(float t)
    {
        switch (Type)
        {
            case CurveType.Stepped:
                return 0f;
            case CurveType.Bezier:
                return EaseBezier(t);
            default:
                return t;
        }
    }

    private float EaseBezier(float x)
    {
        if (x <= 0f) return 0f;
        if (x >= 1f) return 1f;
        // Solve bx(u) = x: Newton steps from a linear guess, bisection when the slope is too flat.
        float u = x;
        for (int i = 0; i < 6; i++)
        {
            float err = Cubic(u, X1, X2) - x;
            if (MathF.Abs(err) < 1e-5f) return Cubic(u, Y1, Y2);
            float slope = CubicSlope(u, X1, X2);
            if (MathF.Abs(slope) < 1e-4f) break;
            u -= err / slope;
            if (u < 0f || u > 1f) break;
        }
        float lo = 0f, hi = 1f;
        u = x;
        for (int i = 0; i < 30; i++)
        {
            float v = Cubic(u, X1, X2);
            if (MathF.Abs(v - x) < 1e-5f) break;
            if (v < x) lo = u; else hi = u;
            u = (lo + hi) * 0.5f;
        }
        return Cubic(u, Y1, Y2);
    }

    // Cubic Bézier through (0, p1, p2, 1) at parameter u.
    private static float Cubic(float u, float p1, float p2)
    {
        float inv = 1f - u;
        return (3f * inv * inv * u * p1) + (3f * inv * u * u * p2) + (u * u * u);
    }

    private static float CubicSlope(float u, float p1, float p2)
    {
        float inv = 1f - u;
        return (3f * inv * inv * p1) + (6f * inv * u * (p2 - p1)) + (3f * u * u * (1f - p2));
    }
}
