using Halvane.Engine;
using Halvane.Testing;

namespace Halvane.Caddow.Tests;

/// <summary>The game's start scene in a headless host. Disposing destroys the scene first, so its
/// components leave the process-wide hub as they would when the game ends.</summary>
internal sealed class GameScene : IDisposable
{
    public const string ScenePath = "Scenes/Main";

    private GameScene(TestHost host) => Host = host;

    public TestHost Host { get; }

    public Prefs Prefs => Host.World.Prefs;

    public GameManager Game => Host.Get<GameManager>("GameManager");

    public LevelManager Levels => Host.Get<LevelManager>("LevelManager");

    /// <summary>Loads the scene (creation and enable steps run); <paramref name="start"/> also runs the first frame.</summary>
    public static GameScene Load(Prefs? prefs = null, string? dataFolder = null, int width = 1080, int height = 1920, bool start = true)
    {
        var host = TestHost.Create(prefs: prefs, dataFolder: dataFolder, screenWidth: width, screenHeight: height);
        var scene = new GameScene(host);
        host.LoadScene(ScenePath);
        if (start)
        {
            host.Step();
        }
        return scene;
    }

    public void Dispose()
    {
        foreach (SceneObject root in Host.World.Roots.ToArray())
        {
            Host.World.Destroy(root);
        }
        Host.Step();
        Host.Dispose();
    }
}
