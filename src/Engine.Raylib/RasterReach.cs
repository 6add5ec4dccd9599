using System.Numerics;

namespace Halvane.Engine.Raylib;

/// <summary>
/// How much bigger than it is drawn now an object's pictures should be made: while scale tweens run on it or
/// its parents (<see cref="Transform.ScaleReach"/>) its raster is made at the size those tweens reach, so a
/// grow, a pop or a pulse is drawn from one picture scaled down instead of a new one at every size it passes.
/// </summary>
internal static class RasterReach
{
    // Below this an axis is flat: the object shows nothing and no size can be told from it.
    private const float Flat = 1e-6f;

    // A drawn size far past what the tweens said (an incremental loop, say) is made as drawn.
    private const float Least = 0.8f;

    /// <summary>The factor per axis from the drawn size to the raster size; (1, 1) without tweens; zero when a tweened axis is flat (nothing to draw).</summary>
    public static Vector2 Of(Transform transform, float cameraFactor = 1f)
    {
        float x = 1f, y = 1f;
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            Vector3 reach = t.ScaleReach;
            if (reach.X <= 0f && reach.Y <= 0f)
                continue;
            Vector3 scale = Vector3.Abs(t.LocalScale);
            if (scale.X < Flat || scale.Y < Flat)
                return Vector2.Zero;
            x *= reach.X / scale.X;
            y *= reach.Y / scale.Y;
        }
        x *= cameraFactor;
        y *= cameraFactor;
        return new Vector2(x < Least ? 1f : x, y < Least ? 1f : y);
    }

    /// <summary>The factor by which the camera's zoom will still enlarge the world (1 when it does not zoom in).</summary>
    public static float OfCamera(Camera camera)
    {
        float reach = camera.SizeReach, size = camera.OrthographicSize;
        return reach > 0f && size > reach ? size / reach : 1f;
    }
}
