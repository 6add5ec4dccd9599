using System.Numerics;
using Halvane.Engine;

namespace Halvane.Tweening;

/// <summary>The members the shortcuts tween most, each read and written directly by a <see cref="TargetTween{TTarget, T, TMath, TAccess}"/>.</summary>
internal static class TweenTargets
{
    /// <summary>World position.</summary>
    internal readonly struct Position : ITweenTarget<Transform, Vector3>
    {
        public static Vector3 Read(Transform target) => target.Position;

        public static void Write(Transform target, Vector3 value) => target.Position = value;
    }

    /// <summary>World position rounded to whole units.</summary>
    internal readonly struct SnappedPosition : ITweenTarget<Transform, Vector3>
    {
        public static Vector3 Read(Transform target) => target.Position;

        public static void Write(Transform target, Vector3 value) => target.Position = Snap.Round(value);
    }

    /// <summary>Local position.</summary>
    internal readonly struct LocalPosition : ITweenTarget<Transform, Vector3>
    {
        public static Vector3 Read(Transform target) => target.LocalPosition;

        public static void Write(Transform target, Vector3 value) => target.LocalPosition = value;
    }

    /// <summary>Local position rounded to whole units.</summary>
    internal readonly struct SnappedLocalPosition : ITweenTarget<Transform, Vector3>
    {
        public static Vector3 Read(Transform target) => target.LocalPosition;

        public static void Write(Transform target, Vector3 value) => target.LocalPosition = Snap.Round(value);
    }

    /// <summary>Local scale.</summary>
    internal readonly struct Scale : ITweenTarget<Transform, Vector3>
    {
        public static Vector3 Read(Transform target) => target.LocalScale;

        public static void Write(Transform target, Vector3 value) => target.LocalScale = value;

        // The renderer draws a growing or pulsing object from one picture made at the largest scale it reaches.
        public static void Began(Transform target, Vector3 from, Vector3 to) =>
            target.ScaleReach = Vector3.Max(Vector3.Abs(from), Vector3.Abs(to));

        public static void Ended(Transform target) => target.ScaleReach = Vector3.Zero;
    }

    /// <summary>A camera's orthographic size.</summary>
    internal readonly struct CameraSize : ITweenTarget<Camera, float>
    {
        public static float Read(Camera target) => target.OrthographicSize;

        public static void Write(Camera target, float value) => target.OrthographicSize = value;

        public static void Began(Camera target, float from, float to)
        {
            float closest = MathF.Min(MathF.Abs(from), MathF.Abs(to));
            target.SizeReach = closest > 0f ? closest : 0f;
        }

        public static void Ended(Camera target) => target.SizeReach = 0f;
    }

    /// <summary>Alpha of a graphic's colour.</summary>
    internal readonly struct GraphicAlpha : ITweenTarget<Graphic, float>
    {
        public static float Read(Graphic target) => target.Color.A;

        public static void Write(Graphic target, float value) => target.Color = target.Color.WithAlpha(value);
    }

    /// <summary>Alpha of a canvas group.</summary>
    internal readonly struct GroupAlpha : ITweenTarget<CanvasGroup, float>
    {
        public static float Read(CanvasGroup target) => target.Alpha;

        public static void Write(CanvasGroup target, float value) => target.Alpha = value;
    }

    /// <summary>Alpha of a sprite's colour.</summary>
    internal readonly struct SpriteAlpha : ITweenTarget<SpriteRenderer, float>
    {
        public static float Read(SpriteRenderer target) => target.Color.A;

        public static void Write(SpriteRenderer target, float value) => target.Color = target.Color.WithAlpha(value);
    }
}
