/*
 * Starts Firebase, the ad manager and the app-open ads once per application, then loads the
 * player's records into memory. Other classes reach it through the static instance, change
 * userData or levelData directly, and call the matching save method to persist the whole record.
 * Ad signals, listened to only while the component is enabled, maintain the interstitial clock and
 * the isShowingAds flag. OnAppPause reads that flag when the app returns, so OnCreate must have
 * run first.
 */
using Halvane.Ads;
using Halvane.Analytics;
using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The application object: starts the services, holds the persisted records, the game phase,
/// the interstitial clock and the level camera size, and reacts to the app returning to the foreground.</summary>
public class GameManager : Behaviour
{
    public static GameManager? instance;

    /// <summary>Keeps the logger on in every running mode, as the host's <c>--verbose</c> asks for designers and testers.</summary>
    public static bool keepLoggerOn;
    public bool IsTestApp;
    [NonSerialized]
    public GameState currentState;
    [NonSerialized]
    public UserData userData = new();
    /// <summary>
    /// Holds zero levels until OnCreate replaces it with the stored or freshly created record.
    /// </summary>
    [NonSerialized]
    public LevelData levelData = new(0);
    [NonSerialized]
    public bool FirebaseAppIsReady;
    /// <summary>
    /// Stays at -1 until an interstitial completes or a rewarded video continues a stage; then it
    /// holds that moment's GameTime.Time.
    /// </summary>
    [NonSerialized]
    public double lastTimeShowInters = -1;
    [NonSerialized]
    public float mainCameraOthorSize;
    [NonSerialized]
    public ReviewClient? reviewClient;
    [NonSerialized]
    public bool isShowingAds;

    private HubListeners? hub;

    protected override void OnCreate()
    {
        MainThread.Capture();
        // Players' runs are quiet; a designer building stages, or one who asked, keeps the log.
        App.LoggerEnabled = keepLoggerOn
            || (GameConfigManager.instance?.gameconfig.runningMode ?? RunningMode.Production) == RunningMode.StageBuilding;
        App.TargetFrameRate = 60;
        // A second application object would start the services twice.
        if (!SceneSingleton.ClaimOrLeave(ref instance, this))
        {
            // Leaves before any service starts or record is read, so a duplicate keeps only its
            // field defaults.
            return;
        }
        currentState = GameState.SessionStart;

        GameConfig config = GameConfigManager.instance?.gameconfig ?? new GameConfig();
        bool isProductionMode = config.runningMode == RunningMode.Production;
        FirebaseGateway.InitializeFirebase(isProductionMode);
        AdManagerFactory.GetAdManager().Init(isProductionMode);
        AppOpenAdManager.Instance.Initialize();

        var records = new RecordReader(App.DataFolder, World.Current?.WallClock ?? TimeProvider.System);
        userData = records.Read(SectionSettings.UserDataStoreKey, SectionSettings.HasUserData(),
            SectionSettings.UserData, new UserData(), text => SectionSettings.UserData = text);
        // The configured count only seeds a new record. A stored one keeps its own Count until
        // LevelManager.Load reconciles the two through LevelCatalogue.Build.
        levelData = records.Read(SectionSettings.LevelDataStoreKey, SectionSettings.HasLevelData(),
            SectionSettings.LevelData, new LevelData(config.levelCount), text => SectionSettings.LevelData = text);

        lastTimeShowInters = -1;
        isShowingAds = false;
    }

    protected override void OnEnable()
    {
        // Built on the first enable and reused afterwards, so RemoveAll in OnDisable works on the
        // same set of listeners that AddAll registered.
        hub ??= new HubListeners()
            .On(Signals.Get<MAXInitializedEvent>(), OnMAXInitialized)
            .On(Signals.Get<IntersShowCompletedEvent>(), SetLastTimeShowIntersAds)
            .On(Signals.Get<FullscreenAdsShownEvent>(), OnFullscreenAdsShown)
            .On(Signals.Get<FullscreenAdsHiddenEvent>(), OnFullscreenAdsHidden);
        hub.AddAll();
    }

    protected override void OnDisable()
    {
        hub?.RemoveAll();
    }

    protected override void OnStart()
    {
        float aspect = Utils.GetCurrentScreenAspect();
        float ppu = CanvasPixelsPerUnit();
        // Until this runs, GetMainCameraOrthoSize returns 0.
        mainCameraOthorSize = Utils.Round(Utils.CalculateOrthographicSize(aspect, ppu), 1);
        reviewClient = GetComponent<ReviewClient>();
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref instance, this);
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            return;
        }
        // Before the ad manager is ready the activation is skipped here; OnMAXInitialized makes
        // the same call once it is.
        if (AdManagerFactory.GetAdManager().IsInitialized())
        {
            ActivateSocialSdk();
        }
        // Closing a fullscreen ad can also bring the app back to the foreground; the flag keeps an
        // app-open ad from following it directly.
        if (!isShowingAds)
        {
            AppOpenAdManager.Instance.ShowAdIfAvailable();
        }
        // Counts returns to the foreground, not only launches, and is saved at once.
        userData.appOpenCount += 1;
        SaveUserData();
    }

    public void SetLastTimeShowIntersAds() => lastTimeShowInters = GameTime.Time;

    public void HandleUserFailCountChange()
    {
        userData.failCount += 1;
        SaveUserData();
    }

    public void SaveUserData() => SectionSettings.StoreUserData(userData);

    public void SaveLevelData() => SectionSettings.StoreLevelData(levelData);

    public float GetMainCameraOrthoSize() => mainCameraOthorSize;

    /// <summary>
    /// Current is 0-based, so a stored 0 gives level 1.
    /// </summary>
    public int GetCurrentLevelId() => levelData.Current + 1;

    /// <summary>
    /// Level 3, stage 4 gives 34. Indexes are unique only for stage ids 0 to 9: level 2, stage 10
    /// would give 30, the same as level 3, stage 0.
    /// </summary>
    public int GetStageIndex(int levelId, int stageId) => (levelId * 10) + stageId;

    /// <summary>
    /// Does nothing before OnStart or when this object has no ReviewClient.
    /// </summary>
    public void RequestInAppReview() => reviewClient?.StartRequestReview();

    public bool HasWatchedStoryIntroOfLevel(int levelId) => SectionSettings.HasWatchedStory(levelId);

    public void SetWatchedStoryIntroOfLevel(int levelId) => SectionSettings.SetWatchedStory(levelId);

    public int GetAppOpenCount() => userData.appOpenCount;

    private void OnFullscreenAdsShown() => isShowingAds = true;

    private void OnFullscreenAdsHidden() => isShowingAds = false;

    private void OnMAXInitialized() => ActivateSocialSdk();

    private static void ActivateSocialSdk()
    {
        ISocialSdk social = PlatformServices.SocialSdk;
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            // Activation is handed over as the callback instead of being called directly on an SDK
            // that is not initialized yet.
            social.Initialize(social.ActivateApp);
        }
    }

    /// <summary>Reference pixels per unit of the main menu's canvas scaler; the first scaler of the
    /// scene stands in until the main menu exists, and 100 when there is none.</summary>
    private static float CanvasPixelsPerUnit()
    {
        if (World.Current is { } world)
        {
            foreach (SceneObject root in world.Roots)
            {
                CanvasScaler? scaler = root.GetComponentInChildren<CanvasScaler>(true);
                // One scaler is examined per root; if its value is zero or negative, the search
                // moves on to the next root.
                if (scaler is not null && scaler.ReferencePixelsPerUnit > 0)
                {
                    return scaler.ReferencePixelsPerUnit;
                }
            }
        }
        return 100f;
    }
}
