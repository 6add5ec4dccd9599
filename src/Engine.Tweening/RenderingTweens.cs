using Halvane.Engine;

namespace Halvane.Tweening;

/// <summary>Tween shortcuts on world rendering: sprite colour and alpha, camera size.</summary>
public static class RenderingTweens
{
    private static readonly Func<SpriteRenderer, Color> GetColor = r => r.Color;
    private static readonly Action<SpriteRenderer, Color> SetColor = (r, c) => r.Color = c;

    /// <summary>Tweens the sprite's colour (alpha included) to <paramref name="to"/>.</summary>
    public static Tween TweenColor(this SpriteRenderer renderer, Color to, float duration) =>
        Tweens.Runner.Member<SpriteRenderer, Color, ColorMath>(renderer, GetColor, SetColor, to, duration);

    /// <summary>Tweens the sprite's alpha to <paramref name="to"/>.</summary>
    public static Tween TweenAlpha(this SpriteRenderer renderer, float to, float duration) =>
        Tweens.Runner.Target<SpriteRenderer, float, FloatMath, TweenTargets.SpriteAlpha>(renderer, to, duration);

    /// <summary>Tweens the camera's orthographic size (half the view height in world units) to <paramref name="to"/>.</summary>
    public static Tween TweenOrthographicSize(this Camera camera, float to, float duration) =>
        Tweens.Runner.Target<Camera, float, FloatMath, TweenTargets.CameraSize>(camera, to, duration);
}
