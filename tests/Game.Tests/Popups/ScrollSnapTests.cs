using System.Numerics;
using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.Tests.Popups;

/// <summary>The snapping pager on the level popup's three 900-wide pages (one per view; the 1080-wide test
/// screen maps one pixel to one canvas unit): drags and flicks through the real pointer dispatch, clamped
/// snaps, the glide on the game clock and wrap-around.</summary>
public sealed class ScrollSnapTests
{
    public static TheoryData<float, float, float, bool> Drags => new()
    {
        // drag in pixels (to the left), over seconds, page after, announced
        { -27f, 0.5f, 0f, false },      // 3 % of a page, slowly: glides back
        { -927f, 2f, 1f, true },        // 1.03 pages: one page
        { -1260f, 2.5f, 2f, true },     // 1.4 pages: two pages
        { -30f, 1f / 60f, 1f, true },   // a flick of 3 % in one frame (1.8 px/ms): one page
        { 300f, 1f, 0f, false },        // towards before the first page: the content cannot move there
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_release_glides_to_the_page_the_drag_chose(float dx, float seconds, float page, bool announced)
    {
        using var scene = LevelPopupScene.Load(lastProcessing: 24, current: 0).Open();
        scene.Announced.Clear();

        scene.Host.Drag(LevelPopupScene.PagesPath, dx, 0f, seconds);
        Assert.True(scene.Snap.IsLerping || scene.PageShown == page);
        scene.Host.Advance(0.3f);

        Assert.Equal(page, scene.PageShown);
        Assert.Equal(announced ? new[] { (int)page } : Array.Empty<int>(), scene.Announced);
        Assert.Equal((int)page, scene.Snap.CurrentIndex);
    }

    [Fact]
    public void The_content_follows_a_held_pointer_and_a_glide_blocks_input_until_it_lands()
    {
        using var scene = LevelPopupScene.Load(lastProcessing: 24, current: 0).Open();
        TestInput input = new(scene);
        Vector2 start = scene.Host.ScreenPoint(LevelPopupScene.PagesPath);
        input.Send(PointerAction.Down, start);
        input.Send(PointerAction.Move, start + new Vector2(-100f, 0f));
        input.Send(PointerAction.Move, start + new Vector2(-240f, 0f));
        Assert.Equal(-240f, scene.Content.AnchoredPosition.X, 2);
        input.Send(PointerAction.Up, start + new Vector2(-240f, 0f));

        CanvasGroup group = scene.Host.Get<CanvasGroup>(LevelPopupScene.PagesPath);
        Assert.True(scene.Snap.IsLerping);
        Assert.False(group.BlocksRaycasts);
        scene.Host.Advance(0.25f);
        Assert.False(scene.Snap.IsLerping);
        Assert.True(group.BlocksRaycasts);
        Assert.Equal(1f, scene.PageShown);
    }

    [Fact]
    public void Snaps_outside_the_pages_are_clamped_and_a_glide_takes_its_time_on_the_game_clock()
    {
        using var scene = LevelPopupScene.Load(lastProcessing: 24, current: 0).Open();
        int completed = 0;
        scene.Snap.onLerpComplete.AddListener(() => completed++);
        scene.Announced.Clear();

        scene.Snap.SnapToIndex(7);
        scene.Host.Step(6);
        // 100 of 200 ms: half way from page 0 to page 2.
        Assert.Equal(-900f, scene.Content.AnchoredPosition.X, 0);
        scene.Host.Step(5);
        Assert.True(scene.Snap.IsLerping);
        scene.Host.Step(2);
        Assert.False(scene.Snap.IsLerping);
        Assert.Equal(1, completed);
        Assert.Equal(2f, scene.PageShown);

        scene.Snap.SnapToIndex(-1);
        scene.Host.Advance(0.3f);
        Assert.Equal(0f, scene.PageShown);
        Assert.Equal(new[] { 2, 0 }, scene.Announced);

        // A jump announces nothing and ignores a page that does not exist.
        scene.Snap.MoveToIndex(1);
        scene.Snap.MoveToIndex(5);
        Assert.Equal(1f, scene.PageShown);
        Assert.Equal(new[] { 2, 0 }, scene.Announced);
    }

    [Fact]
    public void With_wrap_around_the_next_page_after_the_last_is_the_first_moved_to_the_end()
    {
        using var scene = LevelPopupScene.Load(lastProcessing: 24, current: 0).Open();
        ScrollSnap snap = scene.Snap;
        snap.SnapToIndex(2);
        scene.Host.Advance(0.3f);
        snap.wrapAround = true;
        SceneObject firstPage = scene.Content.GetChild(0).SceneObject;
        scene.Announced.Clear();

        snap.SnapToNext();
        Assert.Equal(new[] { 0 }, scene.Announced);
        scene.Host.Step(6);
        Assert.InRange(scene.Content.AnchoredPosition.X, -2700f, -1800f);
        scene.Host.Advance(0.3f);

        Assert.Same(firstPage, scene.Content.GetChild(2).SceneObject);
        Assert.Equal(2, snap.CellIndex);
        Assert.Equal(-1800f, scene.Content.AnchoredPosition.X);
        Assert.Equal(0, snap.CurrentIndex);
    }

    [Fact]
    public void Gliding_and_dragging_frames_allocate_nothing_once_warm()
    {
        using var scene = LevelPopupScene.Load(lastProcessing: 24, current: 0).Open();
        var input = new TestInput(scene);
        Vector2 start = scene.Host.ScreenPoint(LevelPopupScene.PagesPath);
        long glide = 0, drag = 0;
        // The first round warms pools and first calls; the second is measured.
        for (int round = 0; round < 2; round++)
        {
            scene.Snap.SnapToIndex(round == 0 ? 1 : 0);
            scene.Host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Host.Step(10);
            glide = GC.GetAllocatedBytesForCurrentThread() - before;
            scene.Host.Advance(1.2f);

            input.Send(PointerAction.Down, start);
            input.Send(PointerAction.Move, start + new Vector2(-12f, 0f));
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 1; i <= 30; i++)
            {
                input.Send(PointerAction.Move, start + new Vector2(-12f - (i % 10), 0f));
            }
            drag = GC.GetAllocatedBytesForCurrentThread() - before;
            input.Send(PointerAction.Up, start + new Vector2(-12f, 0f));
            scene.Host.Advance(0.5f);
        }

        Assert.Equal(0, glide);
        Assert.Equal(0, drag);
    }

    private sealed class TestInput(LevelPopupScene scene)
    {
        public void Send(PointerAction action, Vector2 at)
        {
            scene.Host.World.Input.Enqueue(new PointerInput(action, at));
            scene.Host.Step();
        }
    }
}
