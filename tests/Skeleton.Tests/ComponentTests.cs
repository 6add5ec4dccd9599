/*
 * Runs skeleton components inside a host World. Each test creates its own TestHost, gives a
 * SceneObject a SkeletonAnimator (or loads a scene that has one), sets the path and start names
 * first, and then reads the skeleton, state, draw items or log. Several tests measure
 * GC.GetAllocatedBytesForCurrentThread around a single step, so whatever may allocate, such as
 * loading, first calls and thread creation, has to happen before the first reading. Work for
 * another thread goes through PrepareAhead on a thread that is joined before the test goes on, so
 * its result is complete and its allocations stay out of the count.
 */
using System.Numerics;
using Halvane.Engine;
using Halvane.Testing;
using Microsoft.Extensions.Logging;

namespace Halvane.Skeleton.Tests;

public class ComponentTests
{
    [Fact]
    public void Animator_plays_on_scaled_game_time_and_time_scale_zero_freezes_it()
    {
        using var host = TestHost.Create();
        var go = new SceneObject("Hero");
        var animator = go.AddComponent<SkeletonAnimator>();
        animator.SkeletonPath = "Characters/Hero/hero";
        animator.InitialAnimation = "walk";
        animator.TimeScale = 2f;
        host.World.AddRoot(go);

        host.Advance(0.5f);
        var entry = animator.State!.GetCurrent(0)!;
        Assert.Equal("walk", entry.Animation.Name);
        // Half a second at TimeScale 2 gives 0.5 × 2 = 1.0 s of track time. The range accepts a
        // few frames less instead of demanding the exact value.
        Assert.InRange(entry.TrackTime, 0.9f, 1.05f);

        animator.TimeScale = 0f;
        // Rotation and track time are both recorded after the scale drops to zero and before time
        // moves on. A frame that adds nothing must leave the same floats, so the checks below
        // compare exactly, without a tolerance.
        float before = animator.Skeleton!.FindBone("upper_leg_l")!.Rotation;
        float time = entry.TrackTime;
        host.Advance(0.5f);
        Assert.Equal(time, entry.TrackTime);
        Assert.Equal(before, animator.Skeleton.FindBone("upper_leg_l")!.Rotation);
    }

    [Fact]
    public void Skeleton_and_state_are_usable_before_the_first_frame()
    {
        using var host = TestHost.Create();
        var go = new SceneObject("Hero");
        var animator = go.AddComponent<SkeletonAnimator>();
        animator.SkeletonPath = "Characters/Hero/hero";
        // The object is never added to a world and no frame runs, so reading State has to build
        // the skeleton and state on demand. SkeletonPath must be set before this read.
        Assert.NotNull(animator.State);
        animator.State.SetAnimation(0, "general/win3", false);
        // The one second comes from the sample hero's file, so retiming general/win3 there changes
        // this expectation.
        Assert.Equal(1f, animator.SkeletonData!.GetAnimationDuration("general/win3"));
    }

    [Fact]
    public void Draw_items_are_in_slot_order_placed_by_the_object_transform_and_tinted()
    {
        using var host = TestHost.Create();
        var go = new SceneObject("Hero");
        go.Transform.LocalPosition = new Vector3(3f, -2f, 0f);
        var animator = go.AddComponent<SkeletonAnimator>();
        animator.SkeletonPath = "Characters/Hero/hero";
        animator.Color = new Color(1f, 1f, 1f, 0.5f);
        host.World.AddRoot(go);
        host.Step();
        // Set after the frame has run and read without another one, so GetDrawItems has to pick up
        // the skeleton's current alpha when it is called.
        animator.Skeleton!.Alpha = 0.5f;

        var items = animator.GetDrawItems();

        // These two names are the first and last slots that show a picture in the sample hero.
        // Reordering the slots in its file moves them.
        Assert.Equal("upper_arm_l", items[0].Slot.Data.Name);
        Assert.Equal("hand_r", items[^1].Slot.Data.Name);
        // A slot that shows nothing gets no item at all, so callers never meet the scarf here as
        // an item without a picture.
        Assert.DoesNotContain(items.ToArray(), i => i.Slot.Data.Name == "scarf");
        // The head sits about 5.25 units (525 px at 100 px per unit) above the object's origin.
        var head = items.ToArray().First(i => i.Slot.Data.Name == "head");
        Span<Vector3> c = stackalloc Vector3[4];
        head.GetWorldCorners(c);
        Assert.InRange(c[0].Y, -2f + 5.0f, -2f + 5.4f);
        // Corners 0 and 3 are the two ends of a width edge, since 0 to 1 runs along the height.
        // Their mean X is therefore the head's centre line, expected near the object's own X of 3.
        Assert.InRange((c[0].X + c[3].X) / 2f, 2.9f, 3.1f);
        // The component's colour and the skeleton's alpha multiply: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, head.Color.A, 3);
    }

    [Fact]
    public void Bad_names_and_missing_files_are_logged_and_never_throw()
    {
        using var host = TestHost.Create();
        var bad = new SceneObject("BadName");
        var a = bad.AddComponent<SkeletonAnimator>();
        a.SkeletonPath = "Characters/Hero/hero";
        a.InitialAnimation = "moonwalk";
        a.InitialSkin = "summer";
        var missing = new SceneObject("Missing");
        missing.AddComponent<SkeletonAnimator>().SkeletonPath = "Characters/Nobody/nobody";
        host.World.AddRoot(bad);
        host.World.AddRoot(missing);

        // Getting through these frames without an exception is half of the test: a bad name or
        // file has to end up in the log and let the world carry on.
        host.Step(3);

        Assert.True(host.Log.Contains("'moonwalk'", LogLevel.Error));
        Assert.True(host.Log.Contains("'summer'", LogLevel.Error));
        Assert.True(host.Log.Contains("Characters/Nobody/nobody", LogLevel.Error));
        // An unknown skin leaves the default one in place and the skeleton still exists. A missing
        // file leaves nothing to play, so State stays null.
        Assert.Equal("default", a.Skeleton!.Skin.Name);
        Assert.Null(missing.GetComponent<SkeletonAnimator>()!.State);
    }

    [Fact]
    public void Broken_skeleton_file_loads_as_null_with_file_and_line_in_the_log()
    {
        // The last folder is called content because the message expected below has content/ in
        // front of the relative path. The Guid folder above it keeps runs apart and is the one
        // deleted at the end.
        string root = Path.Combine(Path.GetTempPath(), "skel-tests", Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(root, "Characters"));
        // The faulty bone stands on the third line of this text, which is where the :3: in the
        // expected message comes from.
        File.WriteAllText(Path.Combine(root, "Characters", "broken.skel.yaml"),
            "bones:\n  - { name: root }\n  - { name: arm_l, parent: torso2 }\n");
        try
        {
            using var host = TestHost.Create(contentRoot: root);
            SkeletonResources.Register(host.World.Resources);

            Assert.Null(host.World.Resources.Load<SkeletonData>("Characters/broken"));
            Assert.True(host.Log.Contains("content/Characters/broken.skel.yaml:3: bone 'arm_l' has unknown parent 'torso2'", LogLevel.Error));
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before its content
            // folder is removed.
            Directory.Delete(Path.GetDirectoryName(root)!, true);
        }
    }

    [Fact]
    public void Demo_scene_loads_and_plays_in_world_and_canvas()
    {
        using var host = TestHost.Create();
        SkeletonResources.Register(host.World.Resources);

        host.LoadScene("Scenes/SkeletonDemo");
        host.Advance(1f);

        // Warnings count as failures too, so an image missing from the demo's skeletons would show
        // up here even though the scene still loads.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
        var winter = host.Get<SkeletonAnimator>("Heroes/Winter");
        Assert.Equal("winter", winter.Skeleton!.Skin.Name);
        // One second of game time moves this track by only about 0.8 s, so the scene plays this
        // hero slower than real time. Changing its speed in the scene breaks this range.
        Assert.InRange(winter.State!.GetCurrent(0)!.TrackTime, 0.75f, 0.85f);
        var ui = host.Get<UISkeleton>("Canvas/Cheering");
        Assert.Equal("general/win5", ui.State!.GetCurrent(0)!.Animation.Name);
        Assert.True(ui.GetDrawItems().Length > 10);
        Assert.False(ui.RaycastTarget);
    }

    [Fact]
    public void Prototypes_of_one_skeleton_share_their_start_pose_so_a_later_level_poses_none_again()
    {
        using var host = TestHost.Create();
        SkeletonAnimator Prototype(string animation, float x)
        {
            // Outside any world, as a template's objects are.
            var go = new SceneObject("Hero");
            go.Transform.LocalPosition = new System.Numerics.Vector3(x, 0f, 0f);
            var animator = go.AddComponent<SkeletonAnimator>();
            animator.SkeletonPath = "Characters/Hero/hero";
            animator.InitialAnimation = animation;
            return animator;
        }
        // Copied out so that the later calls cannot alter the items compared further down.
        SkeletonDrawItem[] first = Prototype("walk", 0f).GetStartDrawItems().ToArray();
        SkeletonAnimator later = Prototype("walk", 2f);
        // A prototype in another animation starts in a pose of its own, kept beside the first.
        _ = Prototype("idle", 0f).GetStartDrawItems();

        // This is the later prototype's first request for its start pose, and posing a skeleton
        // would allocate. Zero bytes therefore means the pose made for the first walk prototype
        // was reused. Only Length is read inside the measurement, because ToArray would itself
        // allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int count = later.GetStartDrawItems().Length;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The same pictures in the same pose, placed at the later prototype's own transform.
        SkeletonDrawItem[] again = later.GetStartDrawItems().ToArray();
        Assert.Equal(first.Length, count);
        Assert.True(first.Length > 0);
        Assert.Equal(first.Select(i => i.Sprite), again.Select(i => i.Sprite));
        // The prototypes stand at x = 0 and x = 2, so the same picture has to be exactly 2 further
        // along.
        Assert.Equal(first[0].QuadToWorld.Translation.X + 2f, again[0].QuadToWorld.Translation.X, 3);
        // A prototype in a pose not seen yet, prepared on another thread as a template built ahead is: warming it poses nothing.
        SkeletonAnimator ahead = Prototype("happy", 0f);
        // The counter is per thread, so nothing this thread allocates is charged to the test's
        // own. Join makes sure the pose is finished before it is asked for.
        var pool = new Thread(() => ((IPrepareAhead)ahead).PrepareAhead(host.World));
        pool.Start();
        pool.Join();
        before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(ahead.GetStartDrawItems().Length > 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // An instance in the world builds its own skeleton.
        var inWorld = Prototype("walk", 0f);
        host.World.AddRoot(inWorld.SceneObject);
        Assert.NotNull(inWorld.Skeleton);
    }

    [Fact]
    public void A_copy_of_a_prototype_prepared_on_the_pool_takes_the_skeleton_built_there_and_plays_as_one_built_on_the_spot()
    {
        using var host = TestHost.Create();
        SkeletonAnimator Copy(string name)
        {
            var go = new SceneObject(name);
            var animator = go.AddComponent<SkeletonAnimator>();
            animator.SkeletonPath = "Characters/Hero/hero";
            animator.InitialAnimation = "walk";
            return animator;
        }
        // Measures only what AddRoot allocates on the calling thread. The object and its component
        // are created by Copy beforehand and stay out of the figure.
        long EnterWorld(SkeletonAnimator animator)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.World.AddRoot(animator.SceneObject);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Data and code warmed by one built on the spot first.
        _ = EnterWorld(Copy("Warm"));
        SkeletonAnimator prototype = Copy("Prototype");
        // Prepares one skeleton from the prototype's settings and leaves it waiting. The prototype
        // itself never enters the world; the next copy with the same path and animation takes the
        // skeleton.
        var pool = new Thread(() => ((IPrepareAhead)prototype).PrepareAhead(host.World));
        pool.Start();
        pool.Join();

        SkeletonAnimator taker = Copy("Taking");
        long taking = EnterWorld(taker);
        // Only one waited: the next copy builds its own, which costs the frames' thread its skeleton and state.
        SkeletonAnimator builder = Copy("Building");
        long building = EnterWorld(builder);
        Assert.True(building - taking > 4_000, $"entering the world cost {taking} B with a skeleton waiting and {building} B without");
        // Taking it neither builds nor names its skeleton file again (the path resolved, the file's label and stamp).
        Assert.Equal(0, taking);
        // Taking a prepared skeleton must hand over ownership. If two copies shared one, each
        // would overwrite the other's pose.
        Assert.NotSame(taker.Skeleton, builder.Skeleton);
        Assert.NotSame(taker.State, builder.State);

        // Both copies entered before any frame ran, so seven frames give them the same steps and
        // their track times can be compared exactly.
        host.Step(7);
        Assert.Equal("walk", taker.State!.GetCurrent(0)!.Animation.Name);
        Assert.Equal(builder.State!.GetCurrent(0)!.TrackTime, taker.State.GetCurrent(0)!.TrackTime);
        // Takes only the matrices, so the comparison covers the number of items and their
        // placement. Whole items would also bring in the slots, which belong to two different
        // skeletons.
        Matrix4x4[] Pose(SkeletonAnimator a)
        {
            var items = a.GetDrawItems();
            var m = new Matrix4x4[items.Length];
            for (int i = 0; i < items.Length; i++)
                m[i] = items[i].QuadToWorld;
            return m;
        }
        Assert.Equal(Pose(builder), Pose(taker));
    }

    [Fact]
    public void A_prototype_with_bad_names_prepared_on_the_pool_leaves_its_copy_to_report_them()
    {
        using var host = TestHost.Create();
        SkeletonAnimator Bad()
        {
            var animator = new SceneObject("BadName").AddComponent<SkeletonAnimator>();
            animator.SkeletonPath = "Characters/Hero/hero";
            animator.InitialAnimation = "moonwalk";
            return animator;
        }
        SkeletonAnimator prototype = Bad();
        var pool = new Thread(() => ((IPrepareAhead)prototype).PrepareAhead(host.World));
        pool.Start();
        pool.Join();
        // Whatever the prototype's own start pose reported, the copy reports it again, as one built on the spot does.
        host.Log.Clear();

        SkeletonAnimator copy = Bad();
        host.World.AddRoot(copy.SceneObject);
        host.Step();
        Assert.True(host.Log.Contains("'moonwalk'", LogLevel.Error));
        // A bad animation name costs the copy only its animation: the skeleton is still built and
        // can be drawn.
        Assert.NotNull(copy.Skeleton);
    }

    [Fact]
    public void A_built_skeleton_updates_and_answers_its_members_without_allocating()
    {
        using var host = TestHost.Create();
        var go = new SceneObject("Hero");
        var animator = go.AddComponent<SkeletonAnimator>();
        animator.SkeletonPath = "Characters/Hero/hero";
        animator.InitialAnimation = "walk";
        host.World.AddRoot(go);
        // These frames get building, the first pose and first-time code out of the way, so the
        // loop below measures only steady running.
        host.Step(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // The getters are read before every frame because they build on demand: once a
            // skeleton exists they have to return it without new work. The count covers the reads
            // and the whole frame together.
            _ = animator.Skeleton;
            _ = animator.State;
            host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_skeleton_file_loaded_again_unchanged_allocates_nothing_and_an_edit_is_read_afresh()
    {
        string root = Path.Combine(Path.GetTempPath(), "skel-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Works on a private copy of the hero, because the test changes a file's timestamp and
            // the repository's content must stay as it is.
            CopyFolder(Path.Combine(RepoContent.Find(), "Characters", "Hero"), Path.Combine(root, "Characters", "Hero"));
            using var host = TestHost.Create(contentRoot: root);
            var store = host.World.Resources;
            SkeletonResources.Register(store);
            SkeletonData first = store.Load<SkeletonData>("Characters/Hero/hero")!;

            long before = GC.GetAllocatedBytesForCurrentThread();
            SkeletonData again = store.Load<SkeletonData>("Characters/Hero/hero")!;
            // Not even a temporary string may be allocated when the file is unchanged, and the
            // caller gets the very same instance back.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Same(first, again);

            string file = Path.Combine(root, "Characters", "Hero", "hero.skel.yaml");
            // Only the write time changes, not the text, so the time stamp alone is enough to
            // cause a fresh read. A whole minute is a clear difference even where file times are
            // coarse.
            File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddMinutes(1));
            Assert.NotSame(first, store.Load<SkeletonData>("Characters/Hero/hero"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        // Calls itself for each subfolder, so the images kept beside the skeleton file come along
        // at the same relative paths.
        static void CopyFolder(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (string f in Directory.GetFiles(from))
                File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
            foreach (string d in Directory.GetDirectories(from))
                CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
        }
    }
}
