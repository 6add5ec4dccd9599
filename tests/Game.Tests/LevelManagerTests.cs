/*
 * Checks that LevelManager keeps the current level, its inProgress mark and the stored record in
 * step. Each test loads its own scene, calls the manager, and compares the levels in memory with
 * the record parsed back from the scene's preferences.
 */
using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.Tests;

public class LevelManagerTests
{
    /// <summary>
    /// Reads the saved JSON rather than the live record, so what it returns shows whether a save
    /// took place.
    /// </summary>
    private static LevelData Stored(Prefs prefs) => JsonFields.FromJson<LevelData>(prefs.GetString("DataLevelNormal"));

    [Fact]
    public void Current_level_moves_and_is_stored()
    {
        using var scene = GameScene.Load();
        LevelManager levels = scene.Levels;
        Assert.Same(levels, LevelManager.instance);
        Assert.Null(levels.CurrentLevel);

        levels.UpdateCurrentLevel(3);
        levels.UpdateCurrentLevel(7);
        Assert.False(levels.Levels[3].inProgress);
        Assert.True(levels.Levels[7].inProgress);
        Assert.Same(levels.Levels[7], levels.CurrentLevel);
        Assert.Equal(7, Stored(scene.Prefs).Current);
    }

    [Fact]
    public void Same_level_again_saves_nothing()
    {
        using var scene = GameScene.Load();
        scene.Levels.UpdateCurrentLevel(2);
        // Any save would carry this 33 into the preferences, so finding 0 there shows that
        // choosing the same level again wrote nothing.
        scene.Game.levelData.MaxStageIndex = 33; // changed in memory only
        scene.Levels.UpdateCurrentLevel(2);
        Assert.Equal(0, Stored(scene.Prefs).MaxStageIndex);
    }

    [Fact]
    public void Unknown_level_leaves_the_previous_current_without_its_mark()
    {
        using var scene = GameScene.Load();
        scene.Levels.UpdateCurrentLevel(5);
        scene.Levels.UpdateCurrentLevel(400);
        // Asking for id 400 takes the mark off level 5 but finds nothing to replace it, so level 5
        // remains current, in memory and in the store, with inProgress false.
        Assert.Same(scene.Levels.Levels[5], scene.Levels.CurrentLevel);
        Assert.False(scene.Levels.Levels[5].inProgress);
        Assert.Equal(5, Stored(scene.Prefs).Current);
    }

    [Fact]
    public void Unlock_all_switch_is_stored()
    {
        // Loaded without starting, so that the switch is already set when the first step runs the
        // start-up.
        using var scene = GameScene.Load(start: false);
        scene.Levels.unlockAllLevelForTest = true;
        scene.Host.Step();
        LevelData stored = Stored(scene.Prefs);
        int count = GameConfigManager.instance!.gameconfig.levelCount;
        Assert.Equal((count - 2, count - 1), (stored.LastWin, stored.LastProcessing));
        Assert.All(scene.Levels.Levels, l => Assert.True(l.unlocked));

        // The first call names a level that is already unlocked and the second an id outside the
        // list; neither may add a level.
        scene.Levels.UnlockLevel(count - 1);
        scene.Levels.UnlockLevel(99); // no such level: nothing
        Assert.Equal(count, scene.Levels.Levels.Count);
    }
}
