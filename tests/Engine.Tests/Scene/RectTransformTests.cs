/*
 * Checks how RectTransform derives a rect and a local position from anchors, pivot, anchored
 * position and size delta. Canvas makes a root of a given size and Child hangs a rect below a
 * parent; the tests set layout values and read the results. On each axis the size is the anchor
 * span times the parent's size, plus the size delta. A rect is measured from its own pivot, and a
 * local position from the parent's pivot.
 */
using System.Numerics;
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class RectTransformTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// With no rect parent to stretch against, SizeDelta alone is the size. The pivot starts at the
    /// centre, so a canvas of 400 by 800 spans -200 to 200 and -400 to 400.
    /// </summary>
    private RectTransform Canvas(float w, float h)
    {
        var canvas = new SceneObject("Canvas", rect: true);
        t.World.AddRoot(canvas);
        canvas.RectTransform!.SizeDelta = new Vector2(w, h);
        return canvas.RectTransform;
    }

    private static RectTransform Child(RectTransform parent)
    {
        var obj = new SceneObject("Child", rect: true);
        obj.Transform.SetParent(parent, keepWorld: false);
        return obj.RectTransform!;
    }

    /// <summary>
    /// The fifth row, worked through for a parent of 400 by 800: the anchors span the full width at
    /// the top edge, so the size is 400 + 0 by 0 + 100. The pivot (0.5, 1) puts the rect's lower
    /// left corner at (-200, -100). The top edge lies 400 above the parent's centre and the
    /// anchored position takes off 10, so local y is 390.
    /// </summary>
    public static TheoryData<float[], float[]> Layouts => new()
    {
        // anchorMin xy, anchorMax xy, pivot xy, anchoredPosition xy, sizeDelta xy → rect x, y, w, h, local position x, y
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f], [-50f, -25f, 100f, 50f, 0f, 0f] },
        { [0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f], [0f, 0f, 100f, 50f, -190f, -380f] },
        { [0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f], [-200f, -400f, 400f, 800f, 0f, 0f] },
        { [0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -80f], [-180f, -360f, 360f, 720f, 0f, 0f] },
        { [0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -10f, 0f, 100f], [-200f, -100f, 400f, 100f, 0f, 390f] },
        { [1f, 0f, 1f, 0f, 1f, 0f, 0f, 0f, 80f, 60f], [-80f, 0f, 80f, 60f, 200f, -400f] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_position_and_size_give_the_rect(float[] input, float[] expected)
    {
        var child = Child(Canvas(400f, 800f));
        child.SetLayout(new(input[0], input[1]), new(input[2], input[3]), new(input[4], input[5]), new(input[6], input[7]), new(input[8], input[9]));
        var r = child.Rect;
        Assert.Equal(new Rect(expected[0], expected[1], expected[2], expected[3]), r);
        Assert.Equal(expected[4], child.LocalPosition.X, 3);
        Assert.Equal(expected[5], child.LocalPosition.Y, 3);
    }

    [Fact]
    public void World_corners_are_the_rect_through_the_world_matrix()
    {
        var canvas = Canvas(400f, 800f);
        // Puts the lower left corner of the canvas at the world origin, so the child's anchored
        // position is its world position too.
        canvas.LocalPosition = new Vector3(200f, 400f, 0f);
        var child = Child(canvas);
        child.SetLayout(new(0f, 0f), new(0f, 0f), new(0f, 0f), new(10f, 20f), new(100f, 50f));
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // The corners run lower left, upper left, upper right, lower right.
        Assert.Equal(new Vector3(10f, 20f, 0f), corners[0]);
        Assert.Equal(new Vector3(10f, 70f, 0f), corners[1]);
        Assert.Equal(new Vector3(110f, 70f, 0f), corners[2]);
        Assert.Equal(new Vector3(110f, 20f, 0f), corners[3]);
    }

    [Fact]
    public void Stretched_children_follow_a_resized_parent()
    {
        var canvas = Canvas(400f, 800f);
        var panel = Child(canvas);
        panel.SetLayout(new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var corner = Child(panel);
        corner.SetLayout(new(1f, 1f), new(1f, 1f), new(1f, 1f), Vector2.Zero, new(50f, 50f));
        Assert.Equal(new Vector3(200f, 400f, 0f), corner.Position);

        // Only the canvas is written. The panel has to take its new size from it, and the corner
        // the panel's new top right, at half of 1000 and half of 600.
        canvas.SizeDelta = new Vector2(1000f, 600f);
        Assert.Equal(new Rect(-500f, -300f, 1000f, 600f), panel.Rect);
        Assert.Equal(new Vector3(500f, 300f, 0f), corner.Position);
    }

    [Fact]
    public void Setting_size_with_current_anchors_and_local_position_adjusts_the_authored_values()
    {
        var canvas = Canvas(400f, 800f);
        var bar = Child(canvas);
        bar.SetLayout(new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(0f, 10f));
        // The bar already stretches over 400, so a width of 300 needs a size delta of 300 - 400 =
        // -100. Vertically its anchors coincide, and there the delta is the height itself.
        bar.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300f);
        Assert.Equal(-100f, bar.SizeDelta.X);
        Assert.Equal(300f, bar.Rect.Width);
        bar.SetSizeWithCurrentAnchors(RectAxis.Vertical, 40f);
        Assert.Equal(40f, bar.Rect.Height);

        // Setting the local position works back to the anchored one. The middle of the anchors
        // falls on the canvas pivot here, so both hold the same numbers.
        bar.LocalPosition = new Vector3(15f, 25f, 0f);
        Assert.Equal(new Vector2(15f, 25f), bar.AnchoredPosition);
    }

    [Fact]
    public void A_rect_without_a_rect_parent_sizes_itself()
    {
        var canvas = Canvas(1080f, 1920f);
        Assert.Equal(new Rect(-540f, -960f, 1080f, 1920f), canvas.Rect);
        canvas.Pivot = Vector2.Zero;
        Assert.Equal(new Rect(0f, 0f, 1080f, 1920f), canvas.Rect);
    }
}
