using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>Holds the loaded configuration. Must come before <see cref="GameManager"/> in the start
/// scene, which reads the configuration while it is created.</summary>
public class GameConfigManager : Behaviour
{
    public static GameConfigManager? instance;
    public GameConfig gameconfig = new();

    public static GameConfigManager? Instance => instance;

    public GameConfig GameConfig => gameconfig;

    protected override void OnCreate()
    {
        instance = this;
        gameconfig = GameConfig.Load();
        // The game loads no other scene, so surviving scene changes needs nothing here.
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref instance, this);
    }
}
