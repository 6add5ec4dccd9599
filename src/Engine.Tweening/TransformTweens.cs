using System.Numerics;
using Halvane.Engine;

namespace Halvane.Tweening;

/// <summary>Tween shortcuts on <see cref="Transform"/>. Each tween targets the transform, so it ends quietly when its object is destroyed.</summary>
public static class TransformTweens
{
    private static readonly Func<Transform, float> GetX = t => t.Position.X;
    private static readonly Action<Transform, float> SetX = (t, x) => t.Position = t.Position with { X = x };
    private static readonly Func<Transform, float> GetY = t => t.Position.Y;
    private static readonly Action<Transform, float> SetY = (t, y) => t.Position = t.Position with { Y = y };
    private static readonly Func<Transform, float> GetLocalX = t => t.LocalPosition.X;
    private static readonly Action<Transform, float> SetLocalX = (t, x) => t.LocalPosition = t.LocalPosition with { X = x };
    private static readonly Func<Transform, float> GetLocalY = t => t.LocalPosition.Y;
    private static readonly Action<Transform, float> SetLocalY = (t, y) => t.LocalPosition = t.LocalPosition with { Y = y };
    private static readonly Func<Transform, Vector3> GetEuler = t => t.EulerAngles;
    private static readonly Action<Transform, Vector3> SetEuler = (t, v) => t.EulerAngles = v;
    private static readonly Func<Transform, Vector3> GetLocalEuler = t => t.LocalEulerAngles;
    private static readonly Action<Transform, Vector3> SetLocalEuler = (t, v) => t.LocalEulerAngles = v;

    /// <summary>Tweens the world position to <paramref name="to"/>; with <paramref name="snapping"/> every value is rounded to whole units.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 to, float duration, bool snapping = false) =>
        snapping
            ? Tweens.Runner.Target<Transform, Vector3, Vector3Math, TweenTargets.SnappedPosition>(transform, to, duration)
            : Tweens.Runner.Target<Transform, Vector3, Vector3Math, TweenTargets.Position>(transform, to, duration);

    /// <summary>Tweens the world x alone.</summary>
    public static Tween TweenMoveX(this Transform transform, float to, float duration) =>
        Tweens.Runner.Member<Transform, float, FloatMath>(transform, GetX, SetX, to, duration);

    /// <summary>Tweens the world y alone.</summary>
    public static Tween TweenMoveY(this Transform transform, float to, float duration) =>
        Tweens.Runner.Member<Transform, float, FloatMath>(transform, GetY, SetY, to, duration);

    /// <summary>Tweens the local position to <paramref name="to"/>; with <paramref name="snapping"/> every value is rounded to whole units.</summary>
    public static Tween TweenLocalMove(this Transform transform, Vector3 to, float duration, bool snapping = false) =>
        snapping
            ? Tweens.Runner.Target<Transform, Vector3, Vector3Math, TweenTargets.SnappedLocalPosition>(transform, to, duration)
            : Tweens.Runner.Target<Transform, Vector3, Vector3Math, TweenTargets.LocalPosition>(transform, to, duration);

    /// <summary>Tweens the local x alone.</summary>
    public static Tween TweenLocalMoveX(this Transform transform, float to, float duration) =>
        Tweens.Runner.Member<Transform, float, FloatMath>(transform, GetLocalX, SetLocalX, to, duration);

    /// <summary>Tweens the local y alone.</summary>
    public static Tween TweenLocalMoveY(this Transform transform, float to, float duration) =>
        Tweens.Runner.Member<Transform, float, FloatMath>(transform, GetLocalY, SetLocalY, to, duration);

    /// <summary>Tweens the world rotation to the Euler angles <paramref name="to"/> (degrees), each axis turning the shortest way.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 to, float duration) =>
        Tweens.Runner.Member<Transform, Vector3, ShortestAngleMath>(transform, GetEuler, SetEuler, to, duration);

    /// <summary>Tweens the local rotation to the Euler angles <paramref name="to"/> (degrees), each axis turning the shortest way.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 to, float duration) =>
        Tweens.Runner.Member<Transform, Vector3, ShortestAngleMath>(transform, GetLocalEuler, SetLocalEuler, to, duration);

    /// <summary>Tweens the local scale to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        Tweens.Runner.Target<Transform, Vector3, Vector3Math, TweenTargets.Scale>(transform, to, duration);

    /// <summary>Tweens the local scale to (<paramref name="to"/>, <paramref name="to"/>, <paramref name="to"/>).</summary>
    public static Tween TweenScale(this Transform transform, float to, float duration) => transform.TweenScale(new Vector3(to), duration);

    /// <summary>
    /// Jumps the local position to <paramref name="to"/> in <paramref name="hops"/> hops (at least one) of
    /// <paramref name="height"/> units over <paramref name="duration"/>; the ease applies to the whole jump.
    /// </summary>
    public static Tween TweenLocalJump(this Transform transform, Vector3 to, float height, int hops, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Tweens.Runner.Spawn<JumpTween>();
        t.Subject = transform;
        t.To = to;
        t.Height = height;
        t.Hops = Math.Max(1, hops);
        t.Snapping = snapping;
        t.Duration = Math.Max(0f, duration);
        t.SetLink(transform);
        return new Tween(t);
    }

    /// <summary>
    /// Shakes the world position around where it is: <paramref name="strength"/> per axis, <paramref name="vibrato"/>
    /// movements per second, each direction off the opposite of the previous one by up to <paramref name="randomness"/>
    /// degrees (drawn from the world's random generator), optionally rounded to whole units and fading out. It ends,
    /// and killing it with completion puts it, back at the start position.
    /// </summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Tweens.Runner.Spawn<ShakeTween>();
        t.Subject = transform;
        t.Strength = strength;
        t.Vibrato = Math.Max(1, vibrato);
        t.Randomness = Math.Clamp(randomness, 0f, 180f);
        t.Snapping = snapping;
        t.FadeOut = fadeOut;
        t.Duration = Math.Max(0f, duration);
        t.SetLink(transform);
        return new Tween(t);
    }
}
