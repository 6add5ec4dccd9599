using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>
/// Tells a loaded level's camera the sizes it will take: the size the game gives it at the start and the size
/// of each zoom in the level's clips, so the level's pictures are made for them while it loads, not when the
/// camera first gets there.
/// </summary>
public static class LevelCameraSizes
{
    // Kept between levels (per thread: worlds run side by side in tests), so planning the next level makes no list.
    [ThreadStatic]
    private static List<ActionController>? Actions;

    /// <summary>Fills the level camera's planned sizes from the template's zoom actions.</summary>
    public static void Plan(Template level)
    {
        if (level.Root.GetComponent<LevelController>() is not { cameraLevel: { } camera })
            return;
        // As the level's own start and ZoomCamera actions compute them.
        float baseSize = GameManager.instance?.GetMainCameraOrthoSize() ?? camera.OrthographicSize;
        camera.PlannedSizes.Clear();
        camera.PlannedSizes.Add(baseSize);
        List<ActionController> actions = Actions ??= new List<ActionController>(2048);
        actions.Clear();
        level.Root.GetComponentsInChildren(actions, includeInactive: true);
        foreach (ActionController action in actions)
        {
            if (action.actionType != ActionType.ZoomCamera || action.currentCamera != camera)
                continue;
            float size = baseSize + action.valueFloatTo;
            if (size > 0f && !camera.PlannedSizes.Contains(size))
                camera.PlannedSizes.Add(size);
        }
        // Let go of the level's actions; the list keeps only its room.
        actions.Clear();
    }
}
