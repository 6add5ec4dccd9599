/*
 * Plays single actions from fixture scenes in a headless host and checks what each kind changes:
 * transforms, colours, draw order, camera, skeleton or tiles. A test loads its own scene, which
 * has already run one frame, starts an action by path and advances game time to moments picked
 * around the end of a delay or of a tween. Delays, durations and end values are set in the scene
 * data, so the waits and expected numbers here hold only as long as that data does. The scene's
 * probe counts finishes by label where a test cares about them.
 */
using System.Numerics;
using Halvane.Engine;
using Halvane.Skeleton;
using Xunit;

namespace Halvane.Caddow.Tests.Actions;

/// <summary>What each kind does to its targets, on the Timing fixture.</summary>
public class ActionEffectTests
{
    /// <summary>
    /// Tolerance on the distance between two points, wide enough for the rounding that tweened
    /// floats pick up.
    /// </summary>
    private const float Eps = 1e-3f;

    /// <summary>
    /// Compares the length of the difference, so small errors on several axes add up; the message
    /// carries both vectors because a bare Assert.True would show neither.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The samples at 0.45 s and 1.55 s lie on either side of the whole move. The boxes start
    /// apart, at (0, 0, 0) and (1, 1, 0), and end on the same point, which shows that the value is
    /// a destination and not an offset.
    /// </summary>
    [Fact]
    public void Move_waits_out_the_delay_then_moves_every_present_target_together()
    {
        using var scene = ActionScene.Load("Timing");
        var box = scene.Host.Find("Stage/Box").Transform;
        var box2 = scene.Host.Find("Stage/Box2").Transform;
        scene.Start("Move");

        scene.Host.Advance(0.45f);
        Near(Vector3.Zero, box.LocalPosition);
        Near(new Vector3(1, 1, 0), box2.LocalPosition);

        scene.Host.Advance(1.1f);
        Near(new Vector3(4, 2, 0), box.LocalPosition);
        Near(new Vector3(4, 2, 0), box2.LocalPosition);
    }

    [Fact]
    public void MoveBy_fixes_its_end_point_when_started()
    {
        using var scene = ActionScene.Load("Timing");
        var box = scene.Host.Find("Stage/Box").Transform;
        scene.Start("MoveBy");
        scene.Host.Advance(0.1f);
        box.LocalPosition = new Vector3(10, 0, 0); // moved during the delay

        // The offset is added to the position at the start: 0 + 1 gives x = 1. Had the end been
        // worked out after the delay, the box would stop at x = 11.
        scene.Host.Advance(1f);
        Near(new Vector3(1, 0, 0), box.LocalPosition);
    }

    /// <summary>
    /// The actions run in turn on one box, so each wait has to outlast its action before the next
    /// starts. Init comes last because it must replace the position, scale and angle that the
    /// others left behind.
    /// </summary>
    [Fact]
    public void Rotation_scale_jump_and_init_reach_their_targets()
    {
        using var scene = ActionScene.Load("Timing");
        var box = scene.Host.Find("Stage/Box").Transform;

        scene.Start("Rotation");
        scene.Host.Advance(0.6f);
        Assert.Equal(90f, box.EulerAngles.Z, 2);

        scene.Start("Scale");
        scene.Host.Advance(0.6f);
        Near(new Vector3(2, 2, 1), box.LocalScale);

        scene.Start("Jump");
        // Sampled in mid-hop: the jump starts and lands at y = 0, so only an arc can lift the box
        // above 0.5.
        scene.Host.Advance(0.25f);
        Assert.True(box.LocalPosition.Y > 0.5f, $"mid-hop y {box.LocalPosition.Y}");
        scene.Host.Advance(0.8f);
        Near(new Vector3(3, 0, 0), box.LocalPosition);

        scene.Start("Init");
        scene.Host.Advance(0.6f);
        Near(new Vector3(2, 3, 0), box.LocalPosition);
        Near(new Vector3(0.5f, 0.5f, 1), box.LocalScale);
        Assert.Equal(45f, box.EulerAngles.Z, 2);
    }

    /// <summary>
    /// The checks at 0.45 s and 0.55 s close in on the end of the delay: a switch made at the start
    /// fails the first, a late one the second.
    /// </summary>
    [Fact]
    public void Active_sets_the_targets_state_at_the_end_of_the_delay()
    {
        using var scene = ActionScene.Load("Timing");
        var box = scene.Host.Find("Stage/Box");
        scene.Start("Active");
        scene.Host.Advance(0.45f);
        Assert.True(box.ActiveSelf);
        scene.Host.Advance(0.1f);
        Assert.False(box.ActiveSelf);
    }

    [Fact]
    public void Fade_tweens_every_listed_sprite_alpha()
    {
        using var scene = ActionScene.Load("Timing");
        scene.Start("Fade");
        scene.Host.Advance(0.6f);
        Assert.Equal(0f, scene.Host.Get<SpriteRenderer>("Stage/Box").Color.A, 3);
        Assert.Equal(0f, scene.Host.Get<SpriteRenderer>("Stage/Box2").Color.A, 3);
    }

    /// <summary>
    /// The panel must be active and opaque at 0.35 s, inside the covered span, and switched off
    /// again by 0.85 s.
    /// </summary>
    [Fact]
    public void FadeScene_covers_the_scene_between_a_quarter_and_half_a_second()
    {
        using var scene = ActionScene.Load("Fade");
        var panel = scene.Host.Find("Canvas/Panel");
        scene.Start("FadeScene");

        scene.Host.Advance(0.35f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1f, scene.Host.Get<Image>("Canvas/Panel").Color.A, 2);

        scene.Host.Advance(0.5f);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// With a base size of 5 both zooms end at 6. A second zoom measured from the size the first
    /// one left would go past 6, and the finish count of 2 proves that the second really ran.
    /// </summary>
    [Fact]
    public void ZoomCamera_is_relative_to_the_base_size_so_two_zooms_do_not_add_up()
    {
        GameManager.instance = new GameManager { mainCameraOthorSize = 5f };
        try
        {
            // Declared inside the try so that the scene is disposed while the static GameManager
            // is still set; the finally then clears it even after a failed assert, so no later
            // test sees this base size.
            using var scene = ActionScene.Load("Timing");
            var camera = scene.Host.Get<Camera>("Stage/Main Camera");
            scene.Start("ZoomCamera");
            scene.Host.Advance(1.1f);
            scene.Start("ZoomCamera");
            scene.Host.Advance(1.1f);
            Assert.Equal(6f, camera.OrthographicSize, 3);
            Assert.Equal(2, scene.Probe.Count("ZoomCamera"));
        }
        finally
        {
            GameManager.instance = null;
        }
    }

    /// <summary>
    /// The loops have to share timeAction: were each to take the full time, the camera would still
    /// be shaking at 0.55 s. This kind is followed through tweener, so that is the handle checked
    /// at the end.
    /// </summary>
    [Fact]
    public void Shake_with_several_loops_still_ends_after_timeAction_back_at_its_start()
    {
        using var scene = ActionScene.Load("Timing");
        var camera = scene.Host.Find("Stage/Main Camera").Transform;
        var start = camera.Position;
        scene.Start("Shake");

        scene.Host.Advance(0.3f);
        Assert.NotEqual(start, camera.Position);
        scene.Host.Advance(0.25f);
        Near(start, camera.Position);
        Assert.False(scene.Action("Cases/Shake").tweener.IsActive);
    }

    /// <summary>
    /// Box2 has both a sorting group and a renderer. The order goes to the group, and the renderer
    /// keeps its 0.
    /// </summary>
    [Fact]
    public void ChangeOrderLayer_sets_a_sorting_group_rather_than_the_renderer_under_it()
    {
        using var scene = ActionScene.Load("Timing");
        scene.Start("ChangeOrderLayer");
        scene.Host.Advance(0.4f);
        Assert.Equal(7, scene.Host.Get<SpriteRenderer>("Stage/Box").SortingOrder);
        Assert.Equal(7, scene.Host.Get<SortingGroup>("Stage/Box2").SortingOrder);
        Assert.Equal(0, scene.Host.Get<SpriteRenderer>("Stage/Box2").SortingOrder);
    }

    /// <summary>
    /// Move is started first so that there is a tween to kill. Three seconds is well past its
    /// normal end, so a count of 0 means that its completion was dropped, while KillAll still
    /// reports its own finish.
    /// </summary>
    [Fact]
    public void KillAll_kills_other_running_tweens_without_their_completion()
    {
        using var scene = ActionScene.Load("Timing");
        var box = scene.Host.Find("Stage/Box").Transform;
        scene.Start("Move");
        scene.Start("KillAll");
        scene.Host.Advance(3f);
        Assert.Equal(1, scene.Probe.Count("KillAll"));
        Assert.Equal(0, scene.Probe.Count("Move"));
        Near(Vector3.Zero, box.LocalPosition); // killed during its delay
    }

    [Fact]
    public void Anim_sets_the_time_scale_plays_track_0_and_fades_track_1_out()
    {
        using var scene = ActionScene.Load("Timing");
        var puppet = scene.Host.Get<SkeletonAnimator>("Stage/Puppet");
        scene.Start("AnimEnd");
        scene.Host.Advance(0.3f);

        Assert.Equal(2f, puppet.TimeScale);
        var track0 = puppet.State!.GetCurrent(0)!;
        Assert.Equal("walk", track0.Animation.Name);
        Assert.False(track0.Loop);
        Assert.Equal(0.2f, track0.MixDuration); // the state's default: no mix override asked
        // Track 1 receives an empty animation with a mix of 0.1 s, which blends out what played
        // there instead of cutting it off.
        var track1 = puppet.State.GetCurrent(1)!;
        Assert.True(track1.IsEmpty);
        Assert.Equal(0.1f, track1.MixDuration);
    }

    /// <summary>
    /// The counterpart of the test above: here the action asks for a mix of 0.5 s and names an
    /// animation for track 1, so neither the default mix nor the empty animation is used. One frame
    /// is enough for it to take effect.
    /// </summary>
    [Fact]
    public void Anim_with_a_track_1_animation_and_a_mix_override()
    {
        using var scene = ActionScene.Load("Rules");
        var puppet = scene.Host.Get<SkeletonAnimator>("Stage/Puppet");
        scene.Start("Chain/Track1");
        scene.Host.Step();

        var track0 = puppet.State!.GetCurrent(0)!;
        Assert.True(track0.Loop);
        Assert.Equal(0.5f, track0.MixDuration);
        Assert.Equal("blink", puppet.State.GetCurrent(1)!.Animation.Name);
    }

    /// <summary>
    /// Both cases end at x = 2. In the second, a zero valueVectorTo2 means that the scale is left
    /// at 1, not that the object shrinks to nothing.
    /// </summary>
    [Theory]
    [InlineData("MoveComboLoop", 1.5f, 0.6f)]   // valueVectorTo2 set: scales too
    [InlineData("MoveComboEnd", 1f, 2.6f)]      // valueVectorTo2 zero: moves without scaling
    public void MoveCombo_moves_the_skeleton_object_and_scales_only_when_asked(string name, float scale, float wait)
    {
        using var scene = ActionScene.Load("Timing");
        var puppet = scene.Host.Find("Stage/Puppet").Transform;
        scene.Start(name);
        scene.Host.Advance(wait);
        Near(new Vector3(2, 0, 0), puppet.LocalPosition);
        Near(new Vector3(scale, scale, 1), puppet.LocalScale);
    }

    [Fact]
    public void MoveCombo_starts_its_animation_after_the_delay()
    {
        using var scene = ActionScene.Load("Timing");
        var puppet = scene.Host.Get<SkeletonAnimator>("Stage/Puppet");
        scene.Start("MoveComboEnd");
        scene.Host.Advance(0.4f);
        Assert.Equal("wave", puppet.State!.GetCurrent(0)!.Animation.Name);
        Assert.True(puppet.State.GetCurrent(0)!.Loop); // still the initial looping wave
        scene.Host.Advance(0.2f);
        // The Loop flag tells the action's own animation from the wave that was already playing,
        // so the switch falls between 0.4 s and 0.6 s.
        Assert.False(puppet.State.GetCurrent(0)!.Loop);
        Assert.Equal(0.5f, puppet.TimeScale);
    }

    /// <summary>
    /// Three actions work on one skeleton at the same time and must not disturb each other. The
    /// time scale and skin are read at 0.25 s, the fade only at 0.55 s when it has ended. The empty
    /// hat slot is the baseline that makes the later NotNull check meaningful.
    /// </summary>
    [Fact]
    public void FadeSpine_TimeScaleAnim_and_ChangeSkinAnim_change_the_skeleton()
    {
        using var scene = ActionScene.Load("Timing");
        var puppet = scene.Host.Get<SkeletonAnimator>("Stage/Puppet");
        var hat = puppet.Skeleton!.FindSlot("hat")!;
        Assert.Null(hat.Attachment);

        scene.Start("FadeSpine");
        scene.Start("TimeScaleAnim");
        scene.Start("ChangeSkinAnim");
        scene.Host.Advance(0.25f);

        Assert.Equal(3f, puppet.TimeScale);
        Assert.NotNull(hat.Attachment); // the red skin shows at once
        Assert.EndsWith("body_red", puppet.Skeleton.FindSlot("body")!.Attachment!.ImagePath.Replace(".svg", ""));
        scene.Host.Advance(0.3f);
        Assert.Equal(0.25f, puppet.Skeleton.Alpha, 3);
    }

    /// <summary>
    /// One loop takes half a second. The container slides from x = 1 towards -9, one tile width of
    /// 10, then returns to 1 while the first tile goes to the end of the row, so the picture seems
    /// to run on. Three loops over three tiles restore the first order. The container starts off
    /// the origin to show that it returns to its own position and not to zero.
    /// </summary>
    [Fact]
    public void BgLoop_shifts_one_tile_per_loop_and_moves_the_first_tile_to_the_end()
    {
        using var scene = ActionScene.Load("Timing");
        var tiles = scene.Host.Find("Tiles").Transform;
        tiles.LocalPosition = new Vector3(1, 2, 0);
        scene.Start("BgLoop");
        Assert.Equal(new[] { "T0", "T1", "T2" }, Names(tiles));
        Assert.Equal(new[] { 0f, 10f, 20f }, Xs(tiles));

        scene.Host.Advance(0.3f);   // in the first shift
        Assert.InRange(tiles.LocalPosition.X, -9f, 0.9f);

        scene.Host.Advance(0.25f);  // first loop done
        Assert.Equal(new[] { "T1", "T2", "T0" }, Names(tiles));
        Assert.Equal(new[] { 0f, 10f, 20f }, Xs(tiles));

        scene.Host.Advance(1f);     // three loops done
        Assert.Equal(new[] { "T0", "T1", "T2" }, Names(tiles));
        Near(new Vector3(1, 2, 0), tiles.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 0), scene.Action("Cases/BgLoop").valueVectorTo);
    }

    /// <summary>
    /// The same rotation of tiles, but spaced 4 apart along y.
    /// </summary>
    [Fact]
    public void BgLoopY_lays_tiles_out_vertically()
    {
        using var scene = ActionScene.Load("Timing");
        var tiles = scene.Host.Find("Tiles").Transform;
        scene.Start("BgLoopY");
        scene.Host.Advance(0.55f);
        Assert.Equal(new[] { "T1", "T2", "T0" }, Names(tiles));
        Assert.Equal(new[] { 0f, 4f, 8f }, Ys(tiles));
    }

    [Fact]
    public void An_endless_BgLoop_finishes_at_once_and_keeps_scrolling()
    {
        using var scene = ActionScene.Load("Timing");
        var tiles = scene.Host.Find("Tiles").Transform;
        scene.Start("BgLoopEndless");
        Assert.Equal(1, scene.Probe.Count("BgLoopEndless"));
        // Four loops over three tiles leave the order one step on (4 mod 3 = 1), and half a shift
        // of 10 puts the container near x = -5. The finish was already counted before any time
        // passed and must not be counted again.
        scene.Host.Advance(2.25f);  // four loops and half a shift
        Assert.Equal(new[] { "T1", "T2", "T0" }, Names(tiles));
        Assert.InRange(tiles.LocalPosition.X, -6f, -4f);
        Assert.Equal(1, scene.Probe.Count("BgLoopEndless"));
    }

    /// <summary>
    /// Reads the children in sibling order, so it shows the rotation itself, which positions alone
    /// would not reveal.
    /// </summary>
    private static string[] Names(Transform t) => Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name).ToArray();

    /// <summary>
    /// Rounded to three decimals so that whole arrays can be compared exactly.
    /// </summary>
    private static float[] Xs(Transform t) => Enumerable.Range(0, t.ChildCount).Select(i => MathF.Round(t.GetChild(i).LocalPosition.X, 3)).ToArray();

    private static float[] Ys(Transform t) => Enumerable.Range(0, t.ChildCount).Select(i => MathF.Round(t.GetChild(i).LocalPosition.Y, 3)).ToArray();
}
