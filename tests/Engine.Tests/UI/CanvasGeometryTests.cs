/*
 * Checks how canvas units, anchors, pivots and parent transforms turn into screen pixels. The
 * tests build a small tree with UiWorld, add it to the world and step a frame so that the canvas
 * takes its size, then compare screen rects with values worked out by hand. Screen coordinates
 * here start at the lower left, with y growing upward.
 */
using System.Numerics;
using Halvane.Engine;
using Xunit;

namespace Halvane.Engine.Tests.UI;

public sealed class CanvasGeometryTests
{
    /// <summary>
    /// The expected values follow from a 1080 x 1920 reference. On a 1920 x 1080 screen, match 0
    /// uses the width, 1920 / 1080 = 1.7778, and leaves 1080 / 1.7778 = 607.5 units of height.
    /// Match 1 uses the height, 1080 / 1920 = 0.5625. Match 0.5 gives 1, the geometric mean of the
    /// two; a plain average would give 1.17.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f, 1080f, 1920f)]
    [InlineData(540, 960, 1f, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1920, 0f, 1f, 1080f, 1920f)]
    [InlineData(1080, 1920, 1f, 1f, 1080f, 1920f)]
    [InlineData(1920, 1080, 0f, 1.7777778f, 1080f, 607.5f)]
    [InlineData(1920, 1080, 1f, 0.5625f, 3413.3333f, 1920f)]
    [InlineData(1920, 1080, 0.5f, 1f, 1920f, 1080f)]
    public void Scaler_sizes_the_canvas_in_canvas_units(int width, int height, float match, float scale, float canvasWidth, float canvasHeight)
    {
        using var ui = new UiWorld(width, height);
        SceneObject canvas = ui.Add(UiWorld.MakeCanvas("Canvas", match: match));
        ui.Step();

        Assert.Equal(scale, canvas.GetComponent<Canvas>()!.ScaleFactor, 4);
        Assert.Equal(canvasWidth, canvas.RectTransform!.Rect.Width, 2);
        Assert.Equal(canvasHeight, canvas.RectTransform!.Rect.Height, 2);
        Rect screen = UIGeometry.ScreenRect(canvas.RectTransform!);
        // Whatever the scale, the canvas must cover the screen exactly: 3413.33 units at 0.5625
        // are 1920 pixels.
        Assert.Equal(new Rect(0f, 0f, width, height), Round(screen));
    }

    [Fact]
    public void Canvas_follows_a_screen_resize_on_the_next_frame()
    {
        using var ui = new UiWorld(540, 960);
        SceneObject canvas = ui.Add(UiWorld.MakeCanvas("Canvas"));
        SceneObject corner = UiWorld.MakeRect(canvas, "Corner", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100f, 100f));
        ui.Step();
        // At scale 0.5 the 100-unit box is 50 pixels wide, and its upper-right pivot sits on the
        // screen corner: 540 - 50 = 490 and 960 - 50 = 910.
        Assert.Equal(new Rect(490f, 910f, 50f, 50f), Round(UIGeometry.ScreenRect(corner.RectTransform!)));

        ui.World.Screen.Set(1080, 2000);
        ui.Step();

        // The width still matches the reference, so the scale becomes 1 and the extra height goes
        // to the canvas as 2000 units.
        Assert.Equal(new Vector2(1080f, 2000f), canvas.RectTransform!.Size);
        Assert.Equal(new Rect(980f, 1900f, 100f, 100f), Round(UIGeometry.ScreenRect(corner.RectTransform!)));
    }

    /// <summary>
    /// At 540 x 960 the scale is 0.5, so the expected pixels are half the canvas units. In the
    /// stretched case a size of -100 by -200 is added to the 1080 x 1920 anchor span, giving 980 x
    /// 1720 units, or 490 x 860 pixels. The centred pivot splits the margin evenly, hence 25 and
    /// 50.
    /// </summary>
    [Theory]
    // Anchored at the lower-left corner, pivot lower-left.
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f, 200f, 300f, 400f, 50f, 100f, 150f, 200f)]
    // Stretched over the whole canvas with a margin, pivot centred.
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -200f, 25f, 50f, 490f, 860f)]
    // Anchored at the upper-right corner, pivot upper-right, pulled inward.
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 200f, 100f, 430f, 895f, 100f, 50f)]
    // Anchored to the top edge centre, pivot on the top edge.
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, -100f, 400f, 200f, 170f, 810f, 200f, 100f)]
    public void Screen_rect_follows_anchors_and_pivot(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var ui = new UiWorld(540, 960);
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject box = UiWorld.MakeRect(canvas, "Box", new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(pivotX, pivotY), new Vector2(posX, posY), new Vector2(sizeX, sizeY));
        ui.Add(canvas);
        ui.Step();

        RectTransform rt = box.RectTransform!;
        Assert.Equal(new Rect(x, y, w, h), Round(UIGeometry.ScreenRect(rt)));

        // The inverse brings screen points back to the same local points.
        Vector2 local = new(rt.Rect.XMin + 7f, rt.Rect.YMax - 3f);
        // The point lies near the upper-left corner with unequal offsets, so a swapped or flipped
        // axis would show up.
        Vector2 back = UIGeometry.ScreenToLocal(rt, UIGeometry.LocalToScreen(rt, local));
        Assert.Equal(local.X, back.X, 3);
        Assert.Equal(local.Y, back.Y, 3);
        Rect localRect = UIGeometry.ScreenRectToLocal(rt, UIGeometry.ScreenRect(rt));
        Assert.Equal(Round(rt.Rect), Round(localRect));
    }

    [Fact]
    public void Scale_and_rotation_of_a_parent_carry_into_screen_space_and_hit_tests()
    {
        using var ui = new UiWorld(1080, 1920);
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject holder = UiWorld.MakeRect(canvas, "Holder", Vector2.Zero, new Vector2(100f, 100f));
        holder.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        SceneObject bar = UiWorld.MakeRect(holder, "Bar", Vector2.Zero, new Vector2(200f, 20f));
        ui.Add(canvas);
        ui.Step();

        // The scale of 2 doubles the bar to 400 x 40 around the canvas centre (540, 960), so it
        // starts at 340 and 940.
        Assert.Equal(new Rect(340f, 940f, 400f, 40f), Round(UIGeometry.ScreenRect(bar.RectTransform!)));

        holder.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // No step comes between the rotation and this check, so the geometry must follow the
        // transform at once. The quarter turn swaps width and height around the same centre.
        Assert.Equal(new Rect(520f, 760f, 40f, 400f), Round(UIGeometry.ScreenRect(bar.RectTransform!)));
        Assert.True(UIGeometry.Contains(bar.RectTransform!, new Vector2(540f, 1100f)));
        // This point lay inside the bar before the turn; now the bar spans just 520 to 560 across.
        Assert.False(UIGeometry.Contains(bar.RectTransform!, new Vector2(700f, 960f)));
    }

    /// <summary>
    /// Rounds to two decimals, since comparing rects for equality would otherwise trip over float
    /// error.
    /// </summary>
    static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
