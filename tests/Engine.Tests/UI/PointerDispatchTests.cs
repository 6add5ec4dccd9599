/*
 * Checks how pointer input travels from a screen point to the handler that reacts, using small
 * scenes built through UiWorld. Down, Move and Up just queue input, and nothing is dispatched
 * until Step runs a frame, while Tap queues a press and a release and then steps. PointerRecorder
 * components share one list per test, so its entries show both who got an event and in what order.
 * The tests cover bubbling, clicks, blocking groups, masks, sibling and canvas order, drags,
 * repeated presses and allocation.
 */
using System.Numerics;
using Halvane.Engine;
using Xunit;

namespace Halvane.Engine.Tests.UI;

public sealed class PointerDispatchTests
{
    /// <summary>
    /// Reaches 100 units to each side of its centre, so two of these placed 300 apart leave a gap
    /// between them, while two at the same position overlap fully.
    /// </summary>
    static readonly Vector2 Size = new(200f, 200f);

    [Fact]
    public void Press_bubbles_to_the_first_handler_up_the_hierarchy_and_release_over_it_clicks()
    {
        // The world is disposed when the test ends, and each test builds its own, so no press or
        // queued input carries over into another test.
        using var ui = new UiWorld();
        var log = new List<string>();
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject outer = UiWorld.MakeRect(canvas, "Outer", Vector2.Zero, new Vector2(600f, 600f));
        outer.AddComponent<PointerRecorder>().Log = log;
        SceneObject panel = UiWorld.MakeRect(outer, "Panel", Vector2.Zero, new Vector2(400f, 400f));
        panel.AddComponent<PointerRecorder>().Log = log;
        // The icon has an image to be hit but no recorder, so the press has to climb to find a
        // handler. Panel is the nearest one, and the missing "Outer" entries prove that bubbling
        // stops there.
        SceneObject icon = UiWorld.MakeImage(panel, "Icon", Vector2.Zero, Size);
        ui.Add(canvas);
        ui.Step();

        ui.Tap(UiWorld.CenterOf(icon));

        Assert.Equal(new[] { "Panel:down", "Panel:up", "Panel:click" }, log);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(150f, false)]
    public void Click_only_when_released_over_the_pressed_handler(float releaseOffset, bool clicks)
    {
        using var ui = new UiWorld();
        var log = new List<string>();
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject a = UiWorld.MakeImage(canvas, "A", new Vector2(-150f, 0f), Size);
        a.AddComponent<PointerRecorder>().Log = log;
        SceneObject b = UiWorld.MakeImage(canvas, "B", new Vector2(150f, 0f), Size);
        b.AddComponent<PointerRecorder>().Log = log;
        ui.Add(canvas);
        ui.Step();
        // The longest move here is 300 px, so a threshold of 1000 keeps it from ever counting as a
        // drag. Whether a click follows then depends on where the release lands.
        ui.Pointer.DragThreshold = 1000f;

        Vector2 p = UiWorld.CenterOf(a);
        ui.Down(p);
        ui.Step();
        // An offset of 150 is doubled to 300, the distance from A's centre at -150 to B's centre
        // at 150, so the release lands on the middle of B. With 0 the pointer stays on A.
        ui.Move(p + new Vector2(releaseOffset * 2f, 0f));
        ui.Up(p + new Vector2(releaseOffset * 2f, 0f));
        ui.Step();

        // A gets its release in both cases, even when the pointer has left it; just the click
        // depends on the release point. B was never pressed, so it logs nothing although the
        // pointer is let go over it.
        string[] expected = clicks ? ["A:down", "A:up", "A:click"] : ["A:down", "A:up"];
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Group_that_does_not_block_lets_the_press_through_and_a_blocking_one_catches_it()
    {
        using var ui = new UiWorld();
        var log = new List<string>();
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject below = UiWorld.MakeImage(canvas, "Below", Vector2.Zero, Size);
        below.AddComponent<PointerRecorder>().Log = log;
        SceneObject overlay = UiWorld.MakeRect(canvas, "Overlay", Vector2.Zero, new Vector2(800f, 800f));
        // The group sits on the parent of the image that gets hit, so the test also shows that its
        // setting reaches down to children.
        CanvasGroup group = overlay.AddComponent<CanvasGroup>();
        SceneObject cover = UiWorld.MakeImage(overlay, "Cover", Vector2.Zero, new Vector2(800f, 800f));
        cover.AddComponent<PointerRecorder>().Log = log;
        ui.Add(canvas);
        ui.Step();

        // Cover comes later in the hierarchy and spans 800x800, so it lies over Below. With
        // blocking off it is skipped for the hit test and the press reaches the image under it.
        group.BlocksRaycasts = false;
        ui.Tap(UiWorld.CenterOf(below));
        Assert.Equal(new[] { "Below:down", "Below:up", "Below:click" }, log);

        // The shared list must be emptied between the two taps, or the second comparison would
        // still contain the entries of the first.
        log.Clear();
        group.BlocksRaycasts = true;
        ui.Tap(UiWorld.CenterOf(below));
        Assert.Equal(new[] { "Cover:down", "Cover:up", "Cover:click" }, log);
    }

    /// <summary>
    /// Ways in which the upper object can be left out of the hit test. OutsideMask is set up while
    /// the scene is built; the others are applied after a first tap.
    /// </summary>
    public enum Ignored
    {
        Inactive,
        RaycastTargetOff,
        GraphicDisabled,
        OutsideMask,
    }

    [Theory]
    [InlineData(Ignored.Inactive)]
    [InlineData(Ignored.RaycastTargetOff)]
    [InlineData(Ignored.GraphicDisabled)]
    [InlineData(Ignored.OutsideMask)]
    public void Top_object_that_cannot_take_the_press_leaves_it_to_the_one_beneath(Ignored how)
    {
        using var ui = new UiWorld();
        var log = new List<string>();
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject below = UiWorld.MakeImage(canvas, "Below", Vector2.Zero, new Vector2(600f, 600f));
        below.AddComponent<PointerRecorder>().Log = log;
        SceneObject holder = UiWorld.MakeRect(canvas, "Holder", new Vector2(-300f, 0f), Size);
        // The mask has to be in place before the tree is added, and it gets an Image on the same
        // object. The holder spans -400 to -200 across, while Top ends up at -300 + 300 = 0 and
        // spans -100 to 100, fully outside it.
        if (how == Ignored.OutsideMask)
        {
            holder.AddComponent<Image>();
            holder.AddComponent<Mask>();
        }

        // Sits right of the holder: inside the mask only when there is none.
        SceneObject top = UiWorld.MakeImage(holder, "Top", new Vector2(300f, 0f), Size);
        top.AddComponent<PointerRecorder>().Log = log;
        ui.Add(canvas);
        ui.Step();
        // Taken while Top is still active and reused for both taps, so the two presses differ in
        // the state of Top and not in position.
        Vector2 p = UiWorld.CenterOf(top);

        // A control tap: for the three switched cases it proves that Top does catch the press
        // before it is changed. For the mask case Top is already cut off, so Below answers from
        // the start.
        ui.Tap(p);
        Assert.Equal(how == Ignored.OutsideMask ? "Below:down" : "Top:down", log[0]);

        log.Clear();
        // OutsideMask needs no branch, because its mask already applies. That case simply taps the
        // same spot twice and expects the same receiver.
        switch (how)
        {
            case Ignored.Inactive:
                top.SetActive(false);
                break;
            case Ignored.RaycastTargetOff:
                top.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case Ignored.GraphicDisabled:
                top.GetComponent<Image>()!.Enabled = false;
                break;
        }

        ui.Tap(p);
        Assert.Equal(new[] { "Below:down", "Below:up", "Below:click" }, log);
    }

    [Fact]
    public void Disabled_handler_is_passed_over_while_the_graphic_still_takes_the_hit()
    {
        using var ui = new UiWorld();
        var log = new List<string>();
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        // Below lies under the card and listens too, so a press that wrongly fell through the face
        // would show up in the log under its name.
        UiWorld.MakeImage(canvas, "Below", Vector2.Zero, new Vector2(600f, 600f)).AddComponent<PointerRecorder>().Log = log;
        SceneObject card = UiWorld.MakeRect(canvas, "Card", Vector2.Zero, new Vector2(300f, 300f));
        card.AddComponent<PointerRecorder>().Log = log;
        SceneObject face = UiWorld.MakeImage(card, "Face", Vector2.Zero, new Vector2(300f, 300f));
        PointerRecorder faceHandler = face.AddComponent<PointerRecorder>();
        faceHandler.Log = log;
        // Disabling the handler leaves the Image on the same object enabled. The face is therefore
        // still what the pointer hits, and the event climbs from there past the disabled handler
        // to Card.
        faceHandler.Enabled = false;
        ui.Add(canvas);
        ui.Step();

        ui.Tap(UiWorld.CenterOf(face));

        Assert.Equal(new[] { "Card:down", "Card:up", "Card:click" }, log);
    }

    [Fact]
    public void Later_sibling_is_on_top_and_takes_the_press()
    {
        using var ui = new UiWorld();
        var log = new List<string>();
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject first = UiWorld.MakeImage(canvas, "First", Vector2.Zero, Size);
        first.AddComponent<PointerRecorder>().Log = log;
        SceneObject second = UiWorld.MakeImage(canvas, "Second", Vector2.Zero, Size);
        second.AddComponent<PointerRecorder>().Log = log;
        ui.Add(canvas);
        ui.Step();

        ui.Tap(UiWorld.CenterOf(first));
        Assert.Equal("Second:down", log[0]);

        log.Clear();
        // Moving Second to the front of the child list puts it beneath First, since later siblings
        // lie on top. The same tap point must now reach the other object.
        second.Transform.SetAsFirstSibling();
        ui.Tap(UiWorld.CenterOf(first));
        Assert.Equal("First:down", log[0]);
    }

    /// <summary>
    /// Orders 0 and 5 let High win, and 5 and 0 let Low win although it was added first. With 0 and
    /// 0 the tie goes to the root added later, which is High.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "High")]
    [InlineData(5, 0, "Low")]
    [InlineData(0, 0, "High")]
    public void Topmost_canvas_wins_by_sorting_order_then_hierarchy(int lowOrder, int highOrder, string winner)
    {
        using var ui = new UiWorld();
        var log = new List<string>();
        SceneObject low = UiWorld.MakeCanvas("LowCanvas", lowOrder);
        UiWorld.MakeImage(low, "Low", Vector2.Zero, Size).AddComponent<PointerRecorder>().Log = log;
        SceneObject high = UiWorld.MakeCanvas("HighCanvas", highOrder);
        UiWorld.MakeImage(high, "High", Vector2.Zero, Size).AddComponent<PointerRecorder>().Log = log;
        ui.Add(low);
        ui.Add(high);
        ui.Step();

        // Half of the default 1080x1920 screen, where both images are centred, so both lie under
        // the pointer and the order alone decides.
        ui.Tap(new Vector2(540f, 960f));

        Assert.Equal(winner + ":down", log[0]);
    }

    [Fact]
    public void Nested_canvas_with_higher_order_wins_over_its_parent_canvas_content()
    {
        using var ui = new UiWorld();
        var log = new List<string>();
        SceneObject root = UiWorld.MakeCanvas("Root");
        SceneObject popup = UiWorld.MakeRect(root, "Popup", Vector2.Zero, new Vector2(400f, 400f));
        // Popup comes before Later in the hierarchy and would lose on sibling order alone. Its own
        // canvas order of 10 against the root's 0 lifts its content above everything the root
        // canvas draws.
        popup.AddComponent<Canvas>().SortingOrder = 10;
        UiWorld.MakeImage(popup, "PopupCard", Vector2.Zero, Size).AddComponent<PointerRecorder>().Log = log;
        UiWorld.MakeImage(root, "Later", Vector2.Zero, Size).AddComponent<PointerRecorder>().Log = log;
        ui.Add(root);
        ui.Step();

        ui.Tap(new Vector2(540f, 960f));

        Assert.Equal("PopupCard:down", log[0]);
    }

    [Fact]
    public void Moving_past_the_threshold_drags_every_drag_handler_and_cancels_the_click()
    {
        using var ui = new UiWorld();
        var log = new List<string>();
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject list = UiWorld.MakeRect(canvas, "List", Vector2.Zero, new Vector2(800f, 800f));
        // Two drag handlers on one object check that a drag goes to both of them, whereas a press
        // goes to a single object up the hierarchy.
        DragRecorder first = list.AddComponent<DragRecorder>();
        DragRecorder second = list.AddComponent<DragRecorder>();
        SceneObject item = UiWorld.MakeImage(list, "Item", Vector2.Zero, Size);
        item.AddComponent<PointerRecorder>().Log = log;
        ui.Add(canvas);
        ui.Step();
        Vector2 p = UiWorld.CenterOf(item);

        ui.Down(p);
        // 6 px is below the default threshold of 10, so the press stays with the item and no drag
        // begins.
        ui.Move(p + new Vector2(0f, 6f));
        ui.Step();
        Assert.Equal(0, first.Begins);
        Assert.Equal(new[] { "Item:down" }, log);

        ui.Move(p + new Vector2(0f, 12f));
        ui.Step();
        // The drag takes the press over: the item is released at once.
        Assert.Equal(new[] { "Item:down", "Item:up" }, log);

        // The release is 40 px from the centre of an image that reaches 100 px each way, so the
        // pointer is still over the item. The missing click is thus due to the drag and not to the
        // pointer having left.
        ui.Move(p + new Vector2(0f, 40f));
        ui.Up(p + new Vector2(0f, 40f));
        ui.Step();

        foreach (DragRecorder d in new[] { first, second })
        {
            // The move to 12 px both begins the drag and counts as its first step, and the move to
            // 40 px is the second. The begin event reports the point of the press, not the point
            // where the threshold was passed.
            Assert.Equal((1, 2, 1), (d.Begins, d.Drags, d.Ends));
            Assert.Equal(p, d.BeginPressPosition);
        }

        // The drag steps are 12 - 6 = 6 and 40 - 12 = 28, together 34. The first 6 px came before
        // the drag and are not part of the sum.
        Assert.Equal(new Vector2(0f, 34f), first.Total);
        Assert.Equal(new[] { "Item:down", "Item:up" }, log);
    }

    [Fact]
    public void Release_without_a_move_still_ends_up_and_a_lost_release_does_not_hang_the_press()
    {
        using var ui = new UiWorld();
        var log = new List<string>();
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject a = UiWorld.MakeImage(canvas, "A", Vector2.Zero, Size);
        a.AddComponent<PointerRecorder>().Log = log;
        ui.Add(canvas);
        ui.Step();
        Vector2 p = UiWorld.CenterOf(a);

        ui.Down(p);
        // A second press with no release in between closes the first one, which gives it its up
        // and click, and then starts anew. The single release that follows ends the second press,
        // so nothing stays pressed.
        ui.Down(p);
        ui.Up(p);
        ui.Step();

        Assert.Equal(new[] { "A:down", "A:up", "A:click", "A:down", "A:up", "A:click" }, log);
        Assert.False(ui.Pointer.IsPressed);
    }

    [Fact]
    public void Dispatch_allocates_nothing_per_event_once_warm()
    {
        using var ui = new UiWorld();
        SceneObject canvas = UiWorld.MakeCanvas("Canvas");
        SceneObject list = UiWorld.MakeRect(canvas, "List", Vector2.Zero, new Vector2(800f, 800f));
        list.AddComponent<DragRecorder>();
        SceneObject item = UiWorld.MakeImage(list, "Item", Vector2.Zero, Size);
        item.AddComponent<Button>();
        ui.Add(canvas);
        Vector2 p = UiWorld.CenterOf(item);
        var down = new PointerInput(PointerAction.Down, p);
        var move = new PointerInput(PointerAction.Move, p + new Vector2(0f, 30f));
        var up = new PointerInput(PointerAction.Up, p + new Vector2(0f, 30f));
        // Warm-up rounds let one-time allocations, such as JIT work and buffers that grow on first
        // use, happen before measuring. Each round holds a 30 px drag and then a press and release
        // in place, so both paths are warmed.
        for (int i = 0; i < 3; i++)
        {
            ui.Pointer.Handle(ui.World, down);
            ui.Pointer.Handle(ui.World, move);
            ui.Pointer.Handle(ui.World, up);
            ui.Pointer.Handle(ui.World, down);
            ui.Pointer.Handle(ui.World, new PointerInput(PointerAction.Up, p));
        }

        // The counter covers the current thread alone. Handle is called directly, without the
        // input queue or a frame, so the figure belongs to the dispatch and the handlers it calls.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            ui.Pointer.Handle(ui.World, down);
            ui.Pointer.Handle(ui.World, move);
            ui.Pointer.Handle(ui.World, up);
            ui.Pointer.Handle(ui.World, down);
            ui.Pointer.Handle(ui.World, new PointerInput(PointerAction.Up, p));
        }

        // The counter is read while the arguments are evaluated, before Assert.Equal runs, so
        // anything the assertion allocates is not included.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
