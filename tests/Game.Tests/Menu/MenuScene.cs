using Halvane.Engine;
using Halvane.Testing;

namespace Halvane.Caddow.Tests.MainMenu;

/// <summary>The menu fixture (Fixtures/Menu) in a headless host: ten levels of which only 1, 2 and 7
/// have scenes, the level flow, the sound controller, the menu canvas and the loading screen.
/// Disposing destroys the scene first, so its components leave the process-wide hub.</summary>
internal sealed class MenuScene : IDisposable
{
    public const string ContentRoot = "tests/Game.Tests/Fixtures/Menu";

    private MenuScene(TestHost host) => Host = host;

    public TestHost Host { get; }

    public Caddow.Menu Menu => Host.Get<Caddow.Menu>("Canvas");

    public GameManager Game => Host.Get<GameManager>("GameManager");

    public GamePlayController Play => Host.Get<GamePlayController>("Levels");

    public SoundController Sound => Host.Get<SoundController>("Sound");

    /// <summary>Prefs holding a level record whose furthest level is <paramref name="lastProcessing"/>.</summary>
    public static MemoryPrefs PrefsWithProgress(int lastProcessing, int current)
    {
        var prefs = new MemoryPrefs();
        var data = new LevelData(10) { LastProcessing = lastProcessing, Current = current, LastWin = lastProcessing - 1 };
        prefs.SetString("DataLevelNormal", JsonFields.ToJson(data));
        return prefs;
    }

    /// <summary>Loads a fixture scene (creation and enable steps run); <paramref name="start"/> also runs the first frame.</summary>
    public static MenuScene Load(string scene = "Scenes/Menu", Prefs? prefs = null, string? contentRoot = null,
        int width = 1080, int height = 1920, bool start = true)
    {
        var host = TestHost.Create(contentRoot: contentRoot ?? ContentRoot, prefs: prefs, screenWidth: width, screenHeight: height);
        var menuScene = new MenuScene(host);
        host.LoadScene(scene);
        if (start)
        {
            host.Step();
        }
        return menuScene;
    }

    /// <summary>The level instances under the level parent.</summary>
    public int LevelInstanceCount
    {
        get
        {
            int live = 0;
            Transform parent = Host.Find("Levels").Transform;
            for (int i = 0; i < parent.ChildCount; i++)
            {
                if (!parent.GetChild(i).SceneObject.IsDestroyed)
                {
                    live++;
                }
            }
            return live;
        }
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
