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
        float[] expected = zooms.Where(a => a.actionType == ActionType.ZoomCamera && a.currentCamera == camera)
            .Select(a => baseSize + a.valueFloatTo).Prepend(baseSize).Distinct().ToArray();
        Assert.True(expected.Length > 1, "Level 2 zooms its camera");
        Assert.Equal(expected, camera.PlannedSizes);
    }
}
