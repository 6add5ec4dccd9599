/*
 * Exercises the tween shortcuts on transforms, graphics, text, camera and slider, along with the
 * getter and setter form, in a stepped WorldFixture. Plain float shortcuts share one theory: a
 * table row names the kind, Shortcut sets up the component and returns a reader and a starter, and
 * the test checks the middle and the end. Snapping, rotation and typed text have rules of their
 * own and get separate tests.
 */
using System.Numerics;
using Halvane.Engine;

namespace Halvane.Tweening.Tests;

public class ShortcutTests
{
    // Each row: set a start value, start the shortcut towards the end value over 1 s (linear), read the value back.
    public static readonly TheoryData<string, float, float> Floats = new()
    {
        { "local x", 2f, 6f },
        { "local y", -1f, 3f },
        { "world y", 0f, 8f },
        { "image alpha", 1f, 0f },
        { "text alpha", 0.2f, 1f },
        { "sprite alpha", 0f, 0.6f },
        { "group alpha", 0f, 1f },
        { "camera size", 5f, 7f },
        { "slider value", 0f, 1f },
        { "image fill", 1f, 0.5f },
    };

    /// <summary>
    /// Sets the start value but starts no tween, so the caller chooses the end value and the ease.
    /// Both returned functions close over the same component, which keeps reading and tweening on
    /// one object.
    /// </summary>
    private static (Func<float> read, Func<float, Tween> start) Shortcut(WorldFixture w, string kind, float from)
    {
        var obj = w.Object(kind, rect: true);
        var t = obj.Transform;
        switch (kind)
        {
            case "local x":
                // The other axes get values unlike the start value, so reading or moving the wrong
                // axis would show up.
                t.LocalPosition = new Vector3(from, 9f, 1f);
                return (() => t.LocalPosition.X, to => t.TweenLocalMoveX(to, 1f));
            case "local y":
                t.LocalPosition = new Vector3(9f, from, 1f);
                return (() => t.LocalPosition.Y, to => t.TweenLocalMoveY(to, 1f));
            case "world y":
                t.Position = new Vector3(1f, from, 0f);
                return (() => t.Position.Y, to => t.TweenMoveY(to, 1f));
            case "image alpha":
                var image = obj.AddComponent<Image>();
                image.Color = new Color(1f, 0.5f, 0.25f, from);
                return (() => image.Color.A, to => image.TweenAlpha(to, 1f));
            case "text alpha":
                var text = obj.AddComponent<Text>();
                text.Color = new Color(0f, 0f, 0f, from);
                return (() => text.Color.A, to => text.TweenAlpha(to, 1f));
            case "sprite alpha":
                var sprite = obj.AddComponent<SpriteRenderer>();
                sprite.Color = Color.White.WithAlpha(from);
                return (() => sprite.Color.A, to => sprite.TweenAlpha(to, 1f));
            case "group alpha":
                var group = obj.AddComponent<CanvasGroup>();
                group.Alpha = from;
                return (() => group.Alpha, to => group.TweenAlpha(to, 1f));
            case "camera size":
                var camera = obj.AddComponent<Camera>();
                camera.OrthographicSize = from;
                return (() => camera.OrthographicSize, to => camera.TweenOrthographicSize(to, 1f));
            case "slider value":
                var slider = obj.AddComponent<Slider>();
                slider.Value = from;
                return (() => slider.Value, to => slider.TweenValue(to, 1f));
            case "image fill":
                var fill = obj.AddComponent<Image>();
                fill.FillAmount = from;
                return (() => fill.FillAmount, to => fill.TweenFill(to, 1f));
            default:
                // A row added to Floats needs a case here with the same text, or its test stops at
                // this exception.
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void Float_shortcuts_reach_halfway_then_the_end(string kind, float from, float to)
    {
        using var w = new WorldFixture();
        var (read, start) = Shortcut(w, kind, from);
        // Linear is set so that half the time means half the distance. An out-quad curve would
        // already be at three quarters.
        start(to).SetEase(Ease.Linear);
        w.Run(0.5);
        Assert.Equal((from + to) / 2f, read(), 3);
        // Brings the total to 1.1 s, past the 1 s duration, so the value must now equal the end
        // exactly.
        w.Run(0.6);
        Assert.Equal(to, read());
    }

    [Fact]
    public void Local_x_leaves_the_other_axes_alone()
    {
        using var w = new WorldFixture();
        var t = w.Object("a").Transform;
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        // Y and Z are compared exactly afterwards, so the tween may write nothing but X to them
        // unchanged.
        t.TweenLocalMoveX(5f, 0.5f);
        w.Run(0.6);
        Assert.Equal(new Vector3(5f, 2f, 3f), t.LocalPosition);
    }

    [Fact]
    public void Moves_scales_and_colours_reach_their_ends()
    {
        using var w = new WorldFixture();
        var obj = w.Object("a", rect: true);
        var image = obj.AddComponent<Image>();
        var renderer = w.Object("b").AddComponent<SpriteRenderer>();
        // Five tweens run side by side on two objects. Those that share an object drive different
        // properties and must not stop or overwrite each other.
        obj.Transform.TweenLocalMove(new Vector3(3f, 4f, 0f), 0.5f);
        // Out-back passes its end on the way, reaching about 1.088 of the distance at half time,
        // yet has to settle on exactly 1.2. The single number applies to all three axes.
        obj.Transform.TweenScale(1.2f, 0.5f).SetEase(Ease.OutBack);
        image.TweenColor(new Color(0.1f, 0.2f, 0.3f, 0.4f), 0.5f);
        renderer.TweenColor(Color.Red, 0.5f);
        renderer.Transform.TweenMove(new Vector3(-1f, 0f, 0f), 0.5f);
        w.Run(0.6);
        Assert.Equal(new Vector3(3f, 4f, 0f), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.2f), obj.Transform.LocalScale);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), image.Color);
        Assert.Equal(Color.Red, renderer.Color);
        Assert.Equal(new Vector3(-1f, 0f, 0f), renderer.Transform.Position);
    }

    [Fact]
    public void Snapping_rounds_every_value_to_whole_units()
    {
        using var w = new WorldFixture();
        var t = w.Object("a").Transform;
        t.TweenLocalMove(new Vector3(10f, 0f, 0f), 1f, snapping: true).SetEase(Ease.Linear);
        // At 0.24 s the plain value would be 2.4, and snapping writes 2.
        w.Run(0.24);
        Assert.Equal(new Vector3(2f, 0f, 0f), t.LocalPosition);
    }

    [Fact]
    public void Rotation_turns_the_short_way_round()
    {
        using var w = new WorldFixture();
        var t = w.Object("a").Transform;
        t.EulerAngles = new Vector3(0f, 0f, 350f);
        // From 350° to 10° is 20° by the short way, so halfway is 0°. Blending the plain numbers
        // would pass through 180° instead.
        t.TweenRotate(new Vector3(0f, 0f, 10f), 1f).SetEase(Ease.Linear);
        w.Run(0.5);
        // Through 0, not back through 180.
        Assert.True(Angle(t.Rotation, Quaternion.Identity) < 0.1f);
        w.Run(0.6);
        // Rotations are compared by the angle between them, since two quaternions with opposite
        // signs stand for the same turn.
        Assert.True(Angle(t.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 10f * MathF.PI / 180f)) < 0.01f);
    }

    /// <summary>
    /// Angle in degrees between two unit quaternions, whose dot product is the cosine of half the
    /// angle. Abs makes q and −q count as equal, and Min keeps a dot that rounding pushed above 1
    /// from turning Acos into NaN. Identity against 10° about Z gives a dot of cos 5° ≈ 0.9962, and
    /// so 10.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * 180f / MathF.PI;

    /// <summary>
    /// Tags take no time of their own. An opening tag appears together with the letter after it, so
    /// it is missing at 0.3 and there at 0.4. A closing tag appears with the letter before it, as
    /// at 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.0, "")]
    [InlineData(0.1, "<b>H")]
    [InlineData(0.2, "<b>Hi</b>")]
    [InlineData(0.3, "<b>Hi</b> ")]
    [InlineData(0.4, "<b>Hi</b> <color=#ff0000>t")]
    [InlineData(0.8, "<b>Hi</b> <color=#ff0000>th</color>ere")]
    public void Typing_never_splits_a_tag(double at, string expected)
    {
        using var w = new WorldFixture();
        var text = w.Object("t", rect: true).AddComponent<Text>();
        text.Content = "old";
        // Eight visible letters over 0.8 s: one every 0.1 s.
        text.TweenText("<b>Hi</b> <color=#ff0000>th</color>ere", 0.8f).SetEase(Ease.Linear);
        // Gives the tween one frame even in the 0.0 row, where the old content must already be
        // gone. It also moves each check 0.02 s past the moment a letter is due: 0.12 s is 1.2
        // letters, so one is shown and rounding cannot tip the count.
        w.Frame(0.02);
        w.Run(at, 0.01);
        Assert.Equal(expected, text.Content);
    }

    [Fact]
    public void Typing_without_rich_text_counts_tags_as_letters()
    {
        using var w = new WorldFixture();
        var text = w.Object("t", rect: true).AddComponent<Text>();
        // With tags counted there are five characters in 1 s, one every 0.2 s. The check comes at
        // 0.42 s, when two are out, so the tag is cut in the middle.
        text.TweenText("<b>ab", 1f, richText: false).SetEase(Ease.Linear);
        w.Frame(0.02);
        w.Run(0.4, 0.01);
        Assert.Equal("<b", text.Content);
    }

    [Fact]
    public void Getter_and_setter_tweens_run_on_the_world()
    {
        using var w = new WorldFixture();
        var v2 = Vector2.Zero;
        var v3 = Vector3.One;
        var c = Color.Black;
        var f = 0f;
        // These calls name no world or target. The tweens reach the captured locals only through
        // the two lambdas, and stepping w is what moves them.
        Tweens.To(() => v2, v => v2 = v, new Vector2(2f, 4f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v3, v => v3 = v, Vector3.Zero, 1f).SetEase(Ease.Linear);
        Tweens.To(() => c, v => c = v, Color.White, 1f).SetEase(Ease.Linear);
        Tweens.To(() => f, v => f = v, 10f, 1f).SetEase(Ease.Linear);
        w.Run(0.5);
        // Vectors are compared by distance, which allows for rounding in the blend on every axis
        // at once.
        Assert.True(Vector2.Distance(new Vector2(1f, 2f), v2) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0.5f), v3) < 1e-4f);
        Assert.Equal(0.5f, c.R, 4);
        // Alpha is 1 in both colours, so it must stay exactly 1 while the other channels change.
        Assert.Equal(1f, c.A);
        Assert.Equal(5f, f, 4);
    }
}
