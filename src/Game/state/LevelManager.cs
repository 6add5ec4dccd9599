using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The level catalogue: built once at scene start from the stored progress, then tracks the
/// current level and unlocks.</summary>
public class LevelManager : Behaviour
{
    public static LevelManager? instance;
    public bool unlockAllLevelForTest;
    [NonSerialized]
    public List<Level> levels = new();
    [NonSerialized]
    public Level? currentLevel;

    /// <summary>The registered manager, registering the first one in the running scene if none is.</summary>
    public static LevelManager? Instance
    {
        get
        {
            if (instance is null && World.Current is { } world)
            {
                foreach (SceneObject root in world.Roots)
                {
                    LevelManager? found = root.GetComponentInChildren<LevelManager>(true);
                    if (found is not null)
                    {
                        instance = found;
                        break;
                    }
                }
            }
            return instance;
        }
    }

    public List<Level> Levels => levels;

    public Level? CurrentLevel => currentLevel;

    protected override void OnStart()
    {
        instance = this;
        Load();
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref instance, this);
    }

    public void Load()
    {
        currentLevel = null;
        levels = new List<Level>();
        GameManager? game = GameManager.instance;
        GameConfigManager? config = GameConfigManager.instance;
        if (game is null || config is null)
        {
            Halvane.Core.VexoLogger.LogError("The level catalogue needs the game manager and the configuration in the scene");
            return;
        }
        if (LevelCatalogue.Build(game.levelData, config.gameconfig.levelCount, unlockAllLevelForTest, levels))
        {
            game.SaveLevelData();
        }
        // One beyond the last: the win popup of the last level looks for the level after it.
        Utils.PrepareLevelPaths(config.gameconfig.levelCount + 1);
    }

    public void UpdateCurrentLevel(int levelId)
    {
        if (currentLevel is not null)
        {
            if (currentLevel.id == levelId)
            {
                return;
            }
            currentLevel.inProgress = false;
        }
        foreach (Level level in levels)
        {
            if (level.id == levelId)
            {
                currentLevel = level;
                level.inProgress = true;
                if (GameManager.instance is { } game)
                {
                    game.levelData.Current = levelId;
                    game.SaveLevelData();
                }
                return;
            }
        }
    }

    /// <summary>Marks the level unlocked; the caller saves the record.</summary>
    public void UnlockLevel(int levelId)
    {
        foreach (Level level in levels)
        {
            if (level.id == levelId)
            {
                level.Unlock();
                return;
            }
        }
    }
}
