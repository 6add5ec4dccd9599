/*
 * Checks the values and looks that Slider, Button, CanvasGroup and Image derive from their
 * settings. Tests that need layout or input build a canvas in a UiWorld and add it; others use a
 * lone component that never joins a world. Many expectations are read straight after a property is
 * set, without a frame, so those results have to be up to date at once.
 */
using System.Numerics;
using Halvane.Engine;
using Xunit;

namespace Halvane.Engine.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>
    /// The fill is (value - min) / (max - min) after clamping: 0.5 in -1 to 1 gives 1.5 / 2 = 0.75.
    /// The last row has an empty range, where that division would be 0 / 0, and expects 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -3f, 0f)]
    [InlineData(0f, 10f, 12f, 1f)]
    [InlineData(-1f, 1f, 0.5f, 0.75f)]
    [InlineData(2f, 2f, 2f, 0f)]
    public void Slider_value_is_clamped_and_drives_the_fill_anchor(float min, float max, float value, float fill)
    {
        using var ui = new UiWorld();
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject bar = UiWorld.MakeRect(canvas, "Bar", Vector2.Zero, new Vector2(400f, 40f));
        // Both anchors start at X = 0 and the size is zero, so the fill has no width of its own.
        // The whole width comes from the right anchor that the slider moves: 0.5 of a 400 wide bar
        // is 200.
        SceneObject fillObject = UiWorld.MakeRect(bar, "Fill", Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        Slider slider = bar.AddComponent<Slider>();
        slider.FillRect = fillObject.RectTransform;
        ui.Add(canvas);
        // The range is set before the value, because the value is clamped against the limits in
        // force.
        slider.MinValue = min;
        slider.MaxValue = max;

        slider.Value = value;

        Assert.Equal(Math.Clamp(value, min, max), slider.Value, 5);
        Assert.Equal(fill, fillObject.RectTransform!.AnchorMax.X, 5);
        Assert.Equal(400f * fill, fillObject.RectTransform!.Rect.Width, 3);
    }

    [Fact]
    public void Slider_reports_changes_once_and_rounds_whole_numbers()
    {
        using var ui = new UiWorld();
        var o = new SceneObject("Slider", rect: true);
        Slider slider = o.AddComponent<Slider>();
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        // Subscribed after the range and rounding are set, so the list holds just the changes made
        // below.
        slider.ValueChanged += seen.Add;

        slider.Value = 3.6f;
        // 3.6 was rounded to 4, and 4.2 also rounds to 4, so the value does not change and no
        // event is raised. Half of the range 0 to 10 then reports 5.
        slider.Value = 4.2f;
        slider.NormalizedValue = 0.5f;

        Assert.Equal(new[] { 4f, 5f }, seen);
    }

    [Fact]
    public void Button_tints_its_target_pressed_then_normal_and_disabled_under_a_group()
    {
        using var ui = new UiWorld();
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject panel = UiWorld.MakeRect(canvas, "Panel", Vector2.Zero, new Vector2(400f, 400f));
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        SceneObject o = UiWorld.MakeImage(panel, "Play", Vector2.Zero, new Vector2(200f, 100f));
        Button button = o.AddComponent<Button>();
        int clicks = 0;
        button.Clicked += () => clicks++;
        // One route adds 1 and the other 10, so a total of 11 means that each was called exactly
        // once, and a missing or doubled call would show in the digits.
        button.OnClick.AddListener(() => clicks += 10);
        ui.Add(canvas);
        ui.Step();
        Image image = o.GetComponent<Image>()!;
        Vector2 p = UiWorld.CenterOf(o);

        ui.Down(p);
        ui.Step();
        Assert.Equal(button.PressedColor, image.Tint);
        ui.Up(p);
        ui.Step();
        Assert.Equal(button.NormalColor, image.Tint);
        Assert.Equal(11, clicks);

        group.Interactable = false;
        // The button itself is untouched here, so a frame is run before checking that it has
        // picked up the group's state.
        ui.Step();
        Assert.Equal(button.DisabledColor, image.Tint);
        ui.Tap(p);
        Assert.Equal(11, clicks);

        // Lifting the group's lock first leaves the button's own flag as the reason why the next
        // tap must not count.
        group.Interactable = true;
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, image.Tint);
        ui.Tap(p);
        Assert.Equal(11, clicks);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_into_the_draw_colour()
    {
        using var ui = new UiWorld();
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject outer = UiWorld.MakeRect(canvas, "Outer", Vector2.Zero, Vector2.One);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        SceneObject inner = UiWorld.MakeRect(outer, "Inner", Vector2.Zero, Vector2.One);
        CanvasGroup innerGroup = inner.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.4f;
        SceneObject o = UiWorld.MakeImage(inner, "Image", Vector2.Zero, Vector2.One);
        Image image = o.GetComponent<Image>()!;
        image.Color = new Color(1f, 1f, 1f, 0.5f);
        ui.Add(canvas);

        // The two groups multiply to 0.5 * 0.4 = 0.2, without the image's own colour. FinalColor
        // also takes in the colour's alpha of 0.5, which gives 0.1.
        Assert.Equal(0.2f, CanvasGroup.EffectiveAlpha(image), 5);
        Assert.Equal(0.1f, image.FinalColor.A, 5);

        // An alpha above 1 counts as 1, so the product falls back to the outer group's 0.5 and is
        // not raised to 3.5.
        innerGroup.Alpha = 7f;
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(image), 5);
    }

    /// <summary>
    /// With a quarter filled, origin 0 starts at the left or bottom edge, and origin 1 starts at 1
    /// - 0.25 = 0.75 so that the part ends at the far edge. Without a fill method the amount is
    /// ignored and the whole sprite shows.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMethod.None, 0, 0f, 0f, 1f, 1f)]
    public void Image_linear_fill_shows_the_part_of_the_sprite_next_to_its_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        var o = new SceneObject("Bar", rect: true);
        Image image = o.AddComponent<Image>();
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;

        Assert.Equal(new Rect(x, y, w, h), image.LinearFillUV);
    }

    [Fact]
    public void Image_native_size_and_preserved_aspect_follow_the_sprite()
    {
        using var ui = new UiWorld();
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        canvas.GetComponent<CanvasScaler>()!.ReferencePixelsPerUnit = 200f;
        // Both anchors are the same point, so the rect does not stretch with its parent and its
        // size equals SizeDelta.
        SceneObject o = UiWorld.MakeRect(canvas, "Card", Vector2.Zero, new Vector2(0.2f, 0.2f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Image image = o.AddComponent<Image>();
        image.Sprite = new Sprite("Art/Card", 300f, 150f);
        ui.Add(canvas);

        // The canvas setting of 200 reference pixels per unit doubles the 300x150 sprite to
        // 600x300.
        image.SetNativeSize();
        Assert.Equal(new Vector2(600f, 300f), o.RectTransform!.Size);

        o.RectTransform!.SizeDelta = new Vector2(400f, 400f);
        // The sprite is twice as wide as high, so in a 400x400 rect the width limits it to
        // 400x200. The spare height is split evenly, which puts the drawn area from -100 to 100
        // around the central pivot.
        image.PreserveAspect = true;
        Assert.Equal(new Rect(-200f, -100f, 400f, 200f), image.DrawRect);
    }
}
