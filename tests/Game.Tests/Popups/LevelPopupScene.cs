using Halvane.Engine;
using Halvane.Testing;

namespace Halvane.Caddow.Tests.Popups;

/// <summary>The level popup fixture (25 levels in episodes of ten, scenes for levels 1, 12 and 15) in a
/// headless host, with the episode announcements of the hub recorded.</summary>
internal sealed class LevelPopupScene : IDisposable
{
    public const string ContentRoot = "tests/Game.Tests/Fixtures/LevelPopup";
    public const string PopupPath = "Canvas/LevelPopup";
    public const string PagesPath = PopupPath + "/Content/Pages";

    private readonly Action<int> onAnnounced;

    private LevelPopupScene(TestHost host)
    {
        Host = host;
        onAnnounced = Announced.Add;
        Signals.Get<OnChangeValueNameChapterr>().AddListener(onAnnounced);
    }

    public TestHost Host { get; }

    /// <summary>Every page index the scroller announced, in order.</summary>
    public List<int> Announced { get; } = new();

    public Caddow.Menu Menu => Host.Get<Caddow.Menu>("Canvas");

    public GameManager Game => Host.Get<GameManager>("GameManager");

    public LevelPopup Popup => Host.Get<LevelPopup>(PopupPath);

    public ScrollSnap Snap => Host.Get<ScrollSnap>(PagesPath);

    public RectTransform Content => Host.Find(PagesPath + "/Groups").RectTransform!;

    /// <summary>Loads the fixture with a level record whose furthest level is <paramref name="lastProcessing"/>
    /// and current level <paramref name="current"/> (marked in progress).</summary>
    public static LevelPopupScene Load(int lastProcessing, int current, string scene = "Scenes/LevelPopup")
    {
        var prefs = new MemoryPrefs();
        var data = new LevelData(25) { LastProcessing = lastProcessing, Current = current, LastWin = lastProcessing - 1 };
        prefs.SetString("DataLevelNormal", JsonFields.ToJson(data));
        var host = TestHost.Create(contentRoot: ContentRoot, prefs: prefs);
        host.LoadScene(scene);
        host.Step();
        host.Get<LevelManager>("LevelManager").UpdateCurrentLevel(current);
        return new LevelPopupScene(host);
    }

    /// <summary>Opens the popup through the menu and lets its entry and first glide end.</summary>
    public LevelPopupScene Open()
    {
        Menu.OnLevelButtonClick();
        Host.Advance(1.2f);
        return this;
    }

    /// <summary>The page the content rests on, from its position (page i at x = −900 i).</summary>
    public float PageShown => -Content.AnchoredPosition.X / 900f;

    /// <summary>The level buttons of page <paramref name="page"/>.</summary>
    public List<ItemLevel> Buttons(int page)
    {
        var found = new List<ItemLevel>();
        Transform grid = Content.GetChild(page).GetChild(0);
        for (int i = 0; i < grid.ChildCount; i++)
        {
            if (grid.GetChild(i).GetComponent<ItemLevel>() is { } item)
            {
                found.Add(item);
            }
        }
        return found;
    }

    public void Dispose()
    {
        Signals.Get<OnChangeValueNameChapterr>().RemoveListener(onAnnounced);
        foreach (SceneObject root in Host.World.Roots.ToArray())
        {
            Host.World.Destroy(root);
        }
        Host.Step();
        Host.Dispose();
    }
}
