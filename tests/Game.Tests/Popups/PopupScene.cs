/*
 * Loads the popup fixture and replaces the ad manager, attribution and review service with
 * recording doubles, which tests read back after acting on a popup. Load installs the doubles
 * before the scene loads, and Dispose restores the earlier services once the scene is gone. Those
 * services are static, so they stay replaced for all code until Dispose runs. Play puts a level in
 * play, while AdvanceTo and RunUntil step frames against game time.
 */
using Halvane.Caddow.Tests.Gameplay;
using Halvane.Caddow.Tests.Support;
using Halvane.Engine;
using Halvane.Testing;

namespace Halvane.Caddow.Tests.Popups;

/// <summary>The popup fixture scene in a headless host, with a steerable ad manager, the attribution
/// events recorded and the level-flow hub events counted.</summary>
internal sealed class PopupScene : IDisposable
{
    public const string ContentRoot = "tests/Game.Tests/Fixtures/Popups";

    private readonly IAttributionService previousAttribution;
    private readonly IInAppReviewService previousReview;
    private readonly IDisposable adScope;
    /// <summary>
    /// Holds the removal of each hub listener, run first in Dispose so teardown cannot raise the
    /// counts.
    /// </summary>
    private readonly List<Action> unsubscribe = new();

    private PopupScene(TestHost host, FakeAdManager ads, IDisposable adScope)
    {
        Host = host;
        Ads = ads;
        this.adScope = adScope;
        previousAttribution = PlatformServices.Attribution;
        previousReview = PlatformServices.InAppReview;
        PlatformServices.Attribution = Attribution;
        PlatformServices.InAppReview = Review;
        var stage = Signals.Get<StartCurrentStageEvent>();
        // Kept in a local so that the very same delegate is added and later removed; a second
        // lambda would not match the first.
        Action onStage = () => ContinuedStages++;
        stage.AddListener(onStage);
        unsubscribe.Add(() => stage.RemoveListener(onStage));
    }

    public TestHost Host { get; }

    public FakeAdManager Ads { get; }

    public RecordingAttribution Attribution { get; } = new();

    public RecordingReviewService Review { get; } = new();

    /// <summary>How many times the continue asked the level flow to replay the current stage.</summary>
    public int ContinuedStages { get; private set; }

    public GamePlayController Flow => Host.Get<GamePlayController>("GamePlayController");

    public GameManager Game => Host.Get<GameManager>("GameManager");

    public SoundController Sound => Host.Get<SoundController>("SoundController");

    public FailPopup Fail => Host.Get<FailPopup>("Canvas/FailPopup");

    public WinPopup Win => Host.Get<WinPopup>("Canvas/WinPopup");

    public RatingPopup Rating => Host.Get<RatingPopup>("Canvas/RatingPopup");

    public SettingPopup Setting => Host.Get<SettingPopup>("Canvas/SettingPopup");

    public ComingSoonPopup ComingSoon => Host.Get<ComingSoonPopup>("Canvas/ComingSoon");

    /// <summary>
    /// Throws until a level has been selected, so Play must come before any use of it or of
    /// LevelStarts.
    /// </summary>
    public LevelController Level => Flow.currentLevel ?? throw new InvalidOperationException("no level is loaded");

    /// <summary>The level starts recorded so far (the first start and every restart).</summary>
    public int LevelStarts => Level.GetComponentInChildren<StartProbe>()!.seen.Count;

    /// <summary>
    /// The flag is set between loading and the first step, so code run by that first frame already
    /// sees it.
    /// </summary>
    public static PopupScene Load(Prefs? prefs = null, bool isTestApp = false)
    {
        var ads = new FakeAdManager();
        IDisposable scope = ads.Install();
        var host = TestHost.Create(contentRoot: ContentRoot, prefs: prefs);
        var scene = new PopupScene(host, ads, scope);
        host.LoadScene("Scenes/Popups");
        scene.Game.IsTestApp = isTestApp;
        host.Step();
        return scene;
    }

    /// <summary>Starts level <paramref name="levelId"/> in play, at stage <paramref name="stageId"/>.</summary>
    public void Play(int levelId, int stageId = 0)
    {
        // Selection comes first because Level, used below for the stage, needs a loaded level.
        if (!Flow.SelectLevel(levelId))
        {
            throw new InvalidOperationException("no fixture level " + levelId);
        }
        Host.Get<LevelManager>("LevelManager").UpdateCurrentLevel(levelId);
        Game.currentState = GameState.GamePlay;
        Level.currentStageId = stageId;
    }

    /// <summary>Runs frames until game time reaches <paramref name="time"/>.</summary>
    public void AdvanceTo(float time)
    {
        // Time moves in whole frames, so the end may lie up to one frame past the target; a target
        // already reached runs none.
        while (GameTime.Time < time)
        {
            Host.Step();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="seconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        float end = GameTime.Time + seconds;
        // The condition is tested before the deadline, so one that already holds returns true
        // without a step, and the last frame run still gets its test.
        while (!condition())
        {
            if (GameTime.Time > end)
            {
                return false;
            }
            Host.Step();
        }
        return true;
    }

    public void Dispose()
    {
        foreach (Action a in unsubscribe)
        {
            a();
        }
        // Loops over a copy, as destroying a root changes the list of roots.
        foreach (SceneObject root in Host.World.Roots.ToArray())
        {
            Host.World.Destroy(root);
        }
        // One more frame runs while host and doubles are still in place, so whatever the teardown
        // triggers reaches the doubles and not the restored services.
        Host.Step();
        Host.Dispose();
        PlatformServices.Attribution = previousAttribution;
        PlatformServices.InAppReview = previousReview;
        adScope.Dispose();
    }
}
