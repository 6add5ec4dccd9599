using System.Numerics;
using Halvane.Engine;

namespace Halvane.Tweening;

/// <summary>
/// Gives the pools of the tween kinds the engine's shortcuts start their first batch when a world is made on a thread:
/// otherwise each kind made its first objects in the frame that first started one (a popup's first showing, the first
/// level to move a camera or shake a piece), in play.
/// </summary>
internal static class TweenPools
{
    [ThreadStatic]
    private static bool Warmed;

    public static void WarmThisThread()
    {
        if (Warmed)
            return;
        Warmed = true;
        Warm<SequenceCore>();
        Warm<JumpTween>();
        Warm<ShakeTween>();
        Warm<TypingTween>();
        Warm<DelegateTween<float, FloatMath>>();
        Warm<MemberTween<Graphic, Color, ColorMath>>();
        Warm<MemberTween<Image, float, FloatMath>>();
        Warm<MemberTween<Slider, float, FloatMath>>();
        Warm<MemberTween<SpriteRenderer, Color, ColorMath>>();
        Warm<MemberTween<Transform, Vector3, ShortestAngleMath>>();
        Warm<MemberTween<Transform, float, FloatMath>>();
        Warm<TargetTween<Camera, float, FloatMath, TweenTargets.CameraSize>>();
        Warm<TargetTween<CanvasGroup, float, FloatMath, TweenTargets.GroupAlpha>>();
        Warm<TargetTween<Graphic, float, FloatMath, TweenTargets.GraphicAlpha>>();
        Warm<TargetTween<SpriteRenderer, float, FloatMath, TweenTargets.SpriteAlpha>>();
        Warm<TargetTween<Transform, Vector3, Vector3Math, TweenTargets.LocalPosition>>();
        Warm<TargetTween<Transform, Vector3, Vector3Math, TweenTargets.Position>>();
        Warm<TargetTween<Transform, Vector3, Vector3Math, TweenTargets.Scale>>();
        Warm<TargetTween<Transform, Vector3, Vector3Math, TweenTargets.SnappedLocalPosition>>();
        Warm<TargetTween<Transform, Vector3, Vector3Math, TweenTargets.SnappedPosition>>();
    }

    private static void Warm<T>() where T : TweenCore, new() => TweenPool<T>.Return(TweenPool<T>.Take());
}
