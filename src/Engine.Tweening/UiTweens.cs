using Halvane.Engine;

namespace Halvane.Tweening;

/// <summary>Tween shortcuts on UI widgets: colour and alpha of graphics (images, texts), group alpha, slider value, image fill, text typing.</summary>
public static class UiTweens
{
    private static readonly Func<Graphic, Color> GetColor = g => g.Color;
    private static readonly Action<Graphic, Color> SetColor = (g, c) => g.Color = c;
    private static readonly Func<Slider, float> GetValue = s => s.Value;
    private static readonly Action<Slider, float> SetValue = (s, v) => s.Value = v;
    private static readonly Func<Image, float> GetFill = i => i.FillAmount;
    private static readonly Action<Image, float> SetFill = (i, v) => i.FillAmount = v;

    /// <summary>Tweens the graphic's colour (alpha included) to <paramref name="to"/>.</summary>
    public static Tween TweenColor(this Graphic graphic, Color to, float duration) =>
        Tweens.Runner.Member<Graphic, Color, ColorMath>(graphic, GetColor, SetColor, to, duration);

    /// <summary>Tweens the alpha of the graphic's colour (an image, a text) to <paramref name="to"/>.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float to, float duration) =>
        Tweens.Runner.Target<Graphic, float, FloatMath, TweenTargets.GraphicAlpha>(graphic, to, duration);

    /// <summary>Tweens the group's alpha to <paramref name="to"/>.</summary>
    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Tweens.Runner.Target<CanvasGroup, float, FloatMath, TweenTargets.GroupAlpha>(group, to, duration);

    /// <summary>Tweens the slider's value to <paramref name="to"/>.</summary>
    public static Tween TweenValue(this Slider slider, float to, float duration) =>
        Tweens.Runner.Member<Slider, float, FloatMath>(slider, GetValue, SetValue, to, duration);

    /// <summary>Tweens the image's fill amount to <paramref name="to"/> (0..1).</summary>
    public static Tween TweenFill(this Image image, float to, float duration) =>
        Tweens.Runner.Member<Image, float, FloatMath>(image, GetFill, SetFill, to, duration);

    /// <summary>
    /// Types <paramref name="to"/> into the text letter by letter over <paramref name="duration"/>, starting
    /// from empty. With <paramref name="richText"/> tags take no time and are never split.
    /// </summary>
    public static Tween TweenText(this Text text, string to, float duration, bool richText = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        var t = Tweens.Runner.Spawn<TypingTween>();
        t.Subject = text;
        t.To = to ?? "";
        t.Rich = richText;
        t.Duration = Math.Max(0f, duration);
        t.SetLink(text);
        return new Tween(t);
    }
}
