/*
 * Checks what is planned when a level prefab is loaded: the sizes its camera will take and the
 * largest option count among its stages. One test rebuilds the expected sizes from the level's own
 * zoom actions, the other measures what planning a second level allocates after a first.
 */
using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.Tests.Gameplay;

public sealed class LevelCameraSizesTests
{
    [Fact]
    public void A_loaded_level_tells_its_camera_the_start_size_and_each_zoom_it_will_take()
    {
        using GameScene scene = GameScene.Load();
        float baseSize = scene.Game.GetMainCameraOrthoSize();

        Template level = Utils.LoadLevelPrefab(1)!;

        Camera camera = level.Root.GetComponent<LevelController>()!.cameraLevel!;
        var zooms = new List<ActionController>();
        level.Root.GetComponentsInChildren(zooms, includeInactive: true);
        // The base size comes first, then one size per zoom of this camera in hierarchy order,
        // without repeats. A base of 5 with zooms of -1, 0 and -1 would give 5, 4.
        float[] expected = zooms.Where(a => a.actionType == ActionType.ZoomCamera && a.currentCamera == camera)
            .Select(a => baseSize + a.valueFloatTo).Prepend(baseSize).Distinct().ToArray();
        Assert.True(expected.Length > 1, "Level 2 zooms its camera");
        Assert.Equal(expected, camera.PlannedSizes);
    }

    [Fact]
    public void Planning_the_next_level_allocates_nothing_once_a_level_was_planned()
    {
        using GameScene scene = GameScene.Load();
        Template first = Utils.LoadLevelPrefab(0)!;
        Template next = Utils.LoadLevelPrefab(1)!;
        // The loads planned both already; a round over the first again stands for the level before.
        LevelCameraSizes.Plan(first);
        LevelOptionArt.Plan(first);
        int firstMost = LevelOptionArt.MostOptions(first);

        // Loading and the first round stay ahead of this reading, since any one-time allocation of
        // theirs would otherwise count against the expected zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        LevelCameraSizes.Plan(next);
        LevelOptionArt.Plan(next);
        int most = LevelOptionArt.MostOptions(next);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var stages = new List<StageController>();
        next.Root.GetComponentsInChildren(stages, includeInactive: true);
        Assert.Equal(stages.Max(s => s.lstChooseItem.Count), most);
        Assert.True(firstMost > 0 && most > 0);
        // Planned as before: the camera of the next level knows its zooms.
        Assert.True(next.Root.GetComponent<LevelController>()!.cameraLevel!.PlannedSizes.Count > 1);
    }
}
