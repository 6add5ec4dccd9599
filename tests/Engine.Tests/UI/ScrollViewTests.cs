/*
 * Checks that ScrollView turns pointer movement into content movement, keeps the content within
 * its edges, and glides or stays put after a release. Build makes the same vertical list for each
 * test and hands back the world, the view, the content and the press point. The caller owns that
 * world and must dispose of it, which the tests do with a using block. Pointer positions are
 * screen pixels and content positions are canvas units, two per pixel.
 */
using System.Numerics;
using Halvane.Engine;
using Xunit;

namespace Halvane.Engine.Tests.UI;

public sealed class ScrollViewTests
{
    // A 400x400 viewport on a half-size screen (2 canvas units per pixel) holding a 400x1200 list, top aligned.
    static (UiWorld Ui, ScrollView View, RectTransform Content, Vector2 Center) Build(bool inertia = true)
    {
        var ui = new UiWorld(540, 960);
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject viewport = UiWorld.MakeImage(canvas, "Viewport", Vector2.Zero, new Vector2(400f, 400f));
        viewport.AddComponent<Mask>();
        ScrollView view = viewport.AddComponent<ScrollView>();
        // With the horizontal axis off, sideways movement and a horizontal position must leave the
        // content's X at 0, which several tests rely on.
        view.Horizontal = false;
        view.Inertia = inertia;
        // Anchors (0, 1) and (1, 1) stretch the content across the viewport's width and pin it to
        // the top edge. A height of 1200 in a viewport of 400 leaves 800 units of travel: Y is 0
        // at the top and 800 at the bottom.
        SceneObject content = UiWorld.MakeRect(viewport, "Content", new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 1200f));
        UiWorld.MakeImage(content, "Row", Vector2.Zero, new Vector2(400f, 100f)).AddComponent<Button>();
        view.Content = content.RectTransform;
        ui.Add(canvas);
        ui.Step();
        return (ui, view, content.RectTransform!, UiWorld.CenterOf(viewport));
    }

    [Fact]
    public void Drag_moves_the_content_in_canvas_units_and_stops_at_the_edges()
    {
        // Inertia is off so that the content does not move on after the release and the final
        // position can be checked exactly.
        var (ui, view, content, p) = Build(inertia: false);
        using (ui)
        {
            Assert.Equal(1f, view.VerticalNormalizedPosition, 4);

            ui.Down(p);
            // 60 px up is 120 units, and the 30 px sideways are ignored. The normalised position
            // runs from 1 at the top to 0 at the bottom, so 120 of 800 units gives 1 - 0.15 =
            // 0.85.
            ui.Move(p + new Vector2(30f, 60f));
            ui.Step();
            Assert.True(view.IsDragging);
            Assert.Equal(new Vector2(0f, 120f), content.AnchoredPosition);
            Assert.Equal(0.85f, view.VerticalNormalizedPosition, 4);

            // Pulling down past the top edge stops with the edges aligned.
            ui.Move(p + new Vector2(0f, -200f));
            ui.Step();
            Assert.Equal(0f, content.AnchoredPosition.Y, 3);

            // Pushing far up stops with the bottom edges aligned.
            ui.Move(p + new Vector2(0f, 900f));
            ui.Up(p + new Vector2(0f, 900f));
            ui.Step();
            Assert.Equal(800f, content.AnchoredPosition.Y, 3);
            Assert.Equal(0f, view.VerticalNormalizedPosition, 4);
            Assert.False(view.IsDragging);
        }
    }

    [Fact]
    public void Content_follows_the_pointer_from_the_press_even_after_steps_under_the_drag_threshold()
    {
        var (ui, view, content, p) = Build(inertia: false);
        using (ui)
        {
            ui.Down(p);
            ui.Step();
            // 4 and 8 px are under the dispatcher's 10 px threshold; the drag begins at 12 px.
            foreach (float y in new[] { 4f, 8f, 12f, 20f })
            {
                ui.Move(p + new Vector2(0f, y));
                ui.Step();
            }

            Assert.True(view.IsDragging);
            // 20 screen pixels on a half-size screen are 40 canvas units: the whole travel, not 20 - 8.
            Assert.Equal(40f, content.AnchoredPosition.Y, 3);
            ui.Up(p + new Vector2(0f, 20f));
            ui.Step();
        }
    }

    [Fact]
    public void Release_during_a_fling_keeps_the_content_gliding_and_slowing_until_it_stops()
    {
        var (ui, view, content, p) = Build();
        using (ui)
        {
            ui.Down(p);
            ui.Step();
            for (int i = 1; i <= 6; i++)
            {
                // 12 px per frame at 60 frames a second is 720 px, or 1440 units, a second. The
                // check for more than 500 leaves room for how the view averages its speed.
                ui.Move(p + new Vector2(0f, i * 12f));
                ui.Step();
            }

            ui.Up(p + new Vector2(0f, 72f));
            ui.Step();
            float released = content.AnchoredPosition.Y;
            float speed = view.Velocity.Y;
            Assert.True(speed > 500f, $"speed {speed}");

            ui.Step();
            float next = content.AnchoredPosition.Y;
            Assert.True(next > released);
            Assert.True(view.Velocity.Y < speed);

            // Six seconds are enough for the glide to die out. The velocity must reach exactly
            // zero, since any small remainder would still shift the content in the next step,
            // which is compared without tolerance.
            ui.Seconds(6);
            Assert.Equal(Vector2.Zero, view.Velocity);
            float rest = content.AnchoredPosition.Y;
            ui.Step();
            Assert.Equal(rest, content.AnchoredPosition.Y);
            // The content must come to rest no earlier than where it was one frame after the
            // release, and within the 800 units of travel.
            Assert.InRange(rest, next, 800f);
        }
    }

    [Fact]
    public void Without_inertia_the_content_stays_where_the_release_left_it()
    {
        var (ui, _, content, p) = Build(inertia: false);
        using (ui)
        {
            ui.Down(p);
            ui.Step();
            for (int i = 1; i <= 4; i++)
            {
                ui.Move(p + new Vector2(0f, i * 15f));
                ui.Step();
            }

            ui.Up(p + new Vector2(0f, 60f));
            ui.Step();
            float released = content.AnchoredPosition.Y;
            // A full second of frames would expose any leftover speed. The content has to stay at
            // 4 * 15 = 60 px, or 120 units.
            ui.Seconds(1);
            Assert.Equal(released, content.AnchoredPosition.Y);
            Assert.Equal(120f, released, 3);
        }
    }

    [Fact]
    public void Normalised_position_moves_the_content_on_scrollable_axes_only()
    {
        var (ui, view, content, p) = Build();
        using (ui)
        {
            // The setter moves the content at once, with no frame in between: 0 is the bottom at
            // 800 units and 0.5 is half of that.
            view.VerticalNormalizedPosition = 0f;
            Assert.Equal(800f, content.AnchoredPosition.Y, 3);
            view.VerticalNormalizedPosition = 0.5f;
            Assert.Equal(400f, content.AnchoredPosition.Y, 3);

            view.HorizontalNormalizedPosition = 1f;
            Assert.Equal(0f, content.AnchoredPosition.X);
        }
    }

    [Fact]
    public void Drag_steps_allocate_nothing_once_warm()
    {
        var (ui, _, _, p) = Build();
        using (ui)
        {
            var down = new PointerInput(PointerAction.Down, p);
            // Runs the full press, drag, release and frame cycle a few times, so that one-time
            // allocations are over before the counter is read.
            for (int i = 0; i < 3; i++)
            {
                ui.Pointer.Handle(ui.World, down);
                ui.Pointer.Handle(ui.World, new PointerInput(PointerAction.Move, p + new Vector2(0f, 20f)));
                ui.Pointer.Handle(ui.World, new PointerInput(PointerAction.Up, p + new Vector2(0f, 20f)));
                ui.Step();
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++)
            {
                ui.Pointer.Handle(ui.World, down);
                // Distances go from 20 to 69 px, beyond the 10 px threshold, so each round is a
                // real drag. The frame is part of the measured loop, so the world's own update
                // must not allocate either.
                ui.Pointer.Handle(ui.World, new PointerInput(PointerAction.Move, p + new Vector2(0f, -20f - i)));
                ui.Pointer.Handle(ui.World, new PointerInput(PointerAction.Up, p + new Vector2(0f, -20f - i)));
                ui.Step();
            }

            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
