using Halvane.Caddow.Tests.Support;
using Halvane.Engine;
using Halvane.Testing;

namespace Halvane.Caddow.Tests.Gameplay;

/// <summary>The small gameplay start scene and its fixture levels in a headless host, with the
/// attribution events recorded and, when given, a fake ad manager in place.</summary>
internal sealed class FlowScene : IDisposable
{
    public const string ContentRoot = "tests/Game.Tests/Fixtures/Gameplay";

    private readonly IAttributionService previousAttribution;
    private readonly IDisposable? adScope;

    private FlowScene(TestHost host, FakeAdManager ads, IDisposable adScope, IAttributionService previousAttribution)
    {
        Host = host;
        Ads = ads;
        this.adScope = adScope;
        this.previousAttribution = previousAttribution;
    }

    public TestHost Host { get; }

    public FakeAdManager Ads { get; }

    public RecordingAttribution Attribution { get; } = new();

    public GamePlayController Flow => Host.Get<GamePlayController>("GamePlayController");

    public GameManager Game => Host.Get<GameManager>("GameManager");

    public LevelManager Levels => Host.Get<LevelManager>("LevelManager");

    public Halvane.Caddow.Menu Menu => Host.Get<Halvane.Caddow.Menu>("Canvas");

    public ChooseStagePopup Panel => Host.Get<ChooseStagePopup>("Canvas/ChooseStage");

    public FailPopup FailPopup => Host.Get<FailPopup>("Canvas/FailPopup");

    public WinPopup WinPopup => Host.Get<WinPopup>("Canvas/WinPopup");

    public LevelController Level => Flow.currentLevel ?? throw new InvalidOperationException("no level is loaded");

    public static FlowScene Load(Prefs? prefs = null)
    {
        var ads = new FakeAdManager();
        IDisposable scope = ads.Install();
        IAttributionService previous = PlatformServices.Attribution;
        var host = TestHost.Create(contentRoot: ContentRoot, prefs: prefs);
        var scene = new FlowScene(host, ads, scope, previous);
        PlatformServices.Attribution = scene.Attribution;
        host.LoadScene("Scenes/Gameplay");
        host.Step();
        return scene;
    }

    /// <summary>Starts a level as the menu does: through the flow, then made the current level.</summary>
    public void StartLevel(int levelId)
    {
        if (!Flow.SelectLevel(levelId))
        {
            throw new InvalidOperationException("no fixture level " + levelId);
        }
        Levels.UpdateCurrentLevel(levelId);
    }

    /// <summary>The clip at a path inside the current level.</summary>
    public ClipController Clip(string path)
        => Level.Transform.Find(path)?.GetComponent<ClipController>() ?? throw new InvalidOperationException("no clip at " + path);

    public StageController Stage(string path)
        => Level.Transform.Find(path)?.GetComponent<StageController>() ?? throw new InvalidOperationException("no stage at " + path);

    /// <summary>The panel's button whose option plays a clip of the given type.</summary>
    public ItemChooseButton Button(ClipType type)
    {
        foreach (ItemChooseButton b in Panel.lstItemChoose)
        {
            if (b.chooseItem?.clipControl?.clipType == type)
            {
                return b;
            }
        }
        throw new InvalidOperationException("no option of type " + type);
    }

    public void Press(ItemChooseButton button)
    {
        Host.World.Input.Enqueue(new PointerInput(PointerAction.Down, UIGeometry.ScreenRect(button.RectTransform!).Center));
        Host.Step();
    }

    public void Release(ItemChooseButton button)
    {
        Host.World.Input.Enqueue(new PointerInput(PointerAction.Up, UIGeometry.ScreenRect(button.RectTransform!).Center));
        Host.Step();
    }

    public void Click(ItemChooseButton button)
    {
        Press(button);
        Release(button);
    }

    /// <summary>Waits for the panel's pop-in, then clicks the option of the given type and lets its clip play out.</summary>
    public void Choose(ClipType type)
    {
        Host.Advance(ChooseStagePopup.SHOW_TIME);
        Click(Button(type));
    }

    /// <summary>Runs frames until game time reaches <paramref name="time"/>.</summary>
    public void AdvanceTo(float time)
    {
        while (GameTime.Time < time)
        {
            Host.Step();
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
        PlatformServices.Attribution = previousAttribution;
        adScope?.Dispose();
    }
}
