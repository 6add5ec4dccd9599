using Halvane.Core;
using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The designers' configuration asset.</summary>
public class GameConfig
{
    public const string PATH = "0GameConfig/GameConfig";

    public RunningMode runningMode = RunningMode.Production;
    public int levelCount = 40;
    public int levelPerChapter = 5;
    public int timeStepShowInter = 30;
    public int timeStartShowInter = 30;

    /// <summary>Loads the asset afresh on every call. A missing or broken asset is logged and the
    /// defaults stand in, so the game still starts.</summary>
    public static GameConfig Load()
    {
        GameConfig? loaded = Resources.Load<GameConfig>(PATH);
        if (loaded is null)
        {
            VexoLogger.LogError("Configuration asset " + PATH + " is missing or unreadable; using the defaults");
            return new GameConfig();
        }
        return loaded;
    }
}
