using Halvane.Ads;
using Halvane.Core;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>The controller of the game's interface: the road from start-up through the loading screen
/// to the first level, the main menu laid over a level before play, the in-game progress bar, the
/// banner and option-panel placement, the full-screen fade panel and the floating notice.</summary>
public partial class Menu : Behaviour
{
    public const float SET_UP_DELAY = 0.01f;
    public const float LOADING_SCREEN_REMOVAL_DELAY = 0.2f;
    public const float PANEL_FADE_TIME = 0.25f;
    public const float LEVEL_RESTART_DELAY = 0.15f;
    public const float BADGE_POS_Y = -165f;
    public const string INFO_NOTICE_MISSING = "Should assign Info Notice game object!";

    public static Menu? instance;

    /// <summary>A level (0-based id) the host asks the start-up to open instead of the one in progress, as
    /// the designers' <c>--level</c> switch does; none in a player's run. A level without a scene falls back
    /// to the level in progress.</summary>
    public static int? launchLevelId;

    /// <summary>Told the 0-based id of <see cref="launchLevelId"/> when that level cannot be opened (no file,
    /// or a file the loader refuses), before the start-up falls back, so the host can say why.</summary>
    public static Action<int>? launchLevelRefused;

    public CanvasScaler? canvasScaler;
    public SceneObject? UIMenu;
    public SceneObject? ButtonSettingGO;
    public SceneObject? ButtonLstLevelGO;
    public SceneObject? startTextGO;
    public SceneObject? reloadLevelBtn;
    public SceneObject? LogoGO;
    public Text? levelText;
    public SceneObject? UIGamePlay;
    public FailPopup? failPopup;
    public WinPopup? winPopup;
    public ChooseStagePopup? selectStagePopup;
    public ComingSoonPopup? comingSoonPopup;
    public RatingPopup? ratingPopup;
    public SettingPopup? settingPopup;
    public SceneObject? parentLevelPopup;
    public Template? levelPopupGO;
    [NonSerialized]
    public LevelPopup? levelPopup;
    public SceneObject? panel;
    public Popup? loadingPanel;
    public UIInfoNotice? infoNotice;
    public UILoading? gameLoadingPopup;
    public Template? progressBarPrefab;
    public Transform? progressBarParentTransform;
    public SceneObject? goLastLevel;
    public SceneObject? goCurrentLevel;
    public Text? LastLevelText;
    public Text? CurrentLevelText;
    [NonSerialized]
    public List<ProgressBarItem> progressBarItems = new();
    [NonSerialized]
    public bool hasPlayed;
    [NonSerialized]
    public bool isPlayingAnimShow;
    [NonSerialized]
    public BannerLoadedEvent? bannerLoadedEvent;
    [NonSerialized]
    public FinishLoadingEvent? finishLoadingEvent;
    [NonSerialized]
    public AppOpenAdLoadedEvent? appOpenAdLoadedEvent;
    [NonSerialized]
    public AppOpenAdDismissedEvent? appOpenAdDismissedEvent;
    [NonSerialized]
    public Tween tweenerStartText;
    [NonSerialized]
    public Tween tweenerLogo;
    [NonSerialized]
    public int availableLevelId = -1;
    [NonSerialized]
    public Template? availableLevelPrefab;
    [NonSerialized]
    public bool isLoadingFinished;

    // The one fade of the panel that is running: a new fade replaces it, so a fade-out started during
    // a fade-in goes down from the alpha reached and a late fade-out cannot hide a newer fade-in.
    private Routine? panelFade;
    private ImageFade? panelFadeBody;
    private int panelFadeVersion;

    // Built once: the hub gets the same delegates on add and remove, and nothing allocates per use.
    private HubListeners? hub;
    private readonly Action onEntranceDone;
    private readonly Action onStartTextShown;
    private readonly Action onLogoShown;
    private readonly Action onPanelFadedOut;
    private readonly Action restartBehindPanel;
    private readonly Action reloadBehindPanel;

    // Bound when the component is made, not on the frame a step is first scheduled.
    public Menu()
    {
        onEntranceDone = EntranceDone;
        onStartTextShown = StartTextPulse;
        onLogoShown = LogoPulse;
        onPanelFadedOut = HidePanel;
        restartBehindPanel = RestartBehindPanel;
        reloadBehindPanel = ReloadBehindPanel;
    }

    protected override void OnCreate()
    {
        instance = this;
        App.TargetFrameRate = 60;
        hasPlayed = false;
        isLoadingFinished = false;
        availableLevelId = -1;
        availableLevelPrefab = null;
    }

    protected override void OnEnable()
    {
        bannerLoadedEvent = Signals.Get<BannerLoadedEvent>();
        finishLoadingEvent = Signals.Get<FinishLoadingEvent>();
        appOpenAdLoadedEvent = Signals.Get<AppOpenAdLoadedEvent>();
        appOpenAdDismissedEvent = Signals.Get<AppOpenAdDismissedEvent>();
        hub ??= new HubListeners()
            .On(bannerLoadedEvent, OnBannerLoaded)
            .On(finishLoadingEvent, OnLoadingFinished)
            .On(Signals.Get<ShowProgressBarEvent>(), OnShowProgressBar)
            .On(Signals.Get<ChangeProgressBarEvent>(), OnChangeProgressBar)
            .On(appOpenAdLoadedEvent, OnAppOpenAdLoaded)
            .On(appOpenAdDismissedEvent, OnAppOpenAdDismissed);
        hub.AddAll();
    }

    protected override void OnDisable()
    {
        hub?.RemoveAll();
    }

    protected override void OnStart()
    {
        TaskUtil.Schedule(this, SetUp, SET_UP_DELAY);
        reloadLevelBtn?.SetActive(IsStageBuilding());
        if (infoNotice != null)
        {
            infoNotice.Init();
            infoNotice.SceneObject.SetActive(false);
        }
        else
        {
            VexoLogger.LogError(INFO_NOTICE_MISSING);
        }
    }

    protected override void OnUpdate()
    {
        // The authoring build reloads on each press of R (not each frame it is held), so one tap gives
        // one fresh read of the level file.
        if (IsStageBuilding() && SceneObject.World is { } world && world.Input.WasKeyPressed(Key.R))
        {
            ReloadCurrentLevel();
        }
    }

    protected override void OnDestroy()
    {
        tweenerStartText.Kill();
        tweenerLogo.Kill();
        SceneSingleton.Release(ref instance, this);
    }


    /// <summary>Hides both the main menu and the in-game interface.</summary>
    public void HideAllUI()
    {
        KillMenuTweens();
        UIMenu?.SetActive(false);
        UIGamePlay?.SetActive(false);
    }

    /// <summary>Switches to the in-game interface and closes the stage option panel.</summary>
    public void OnShowGame()
    {
        hasPlayed = true;
        KillMenuTweens();
        UIMenu?.SetActive(false);
        UIGamePlay?.SetActive(true);
        selectStagePopup?.OnClose();
    }

    /// <summary>Lays the main menu over the level with its entrance animation.</summary>
    public void OnShowMain()
    {
        UIGamePlay?.SetActive(false);
        ResetMainMenu();
        ShowAnimMenu();
    }

    /// <summary>Opens the win popup offering level <paramref name="levelId"/> + 1.</summary>
    public void OpenWinPopup(int levelId, bool isSaveHim)
    {
        if (winPopup == null)
        {
            return;
        }
        winPopup.nextLevelId = levelId + 1;
        winPopup.isHim = isSaveHim;
        winPopup.OnOpen();
    }

    /// <summary>Restarts the current level behind the fade panel.</summary>
    public void RestartCurrentLevel()
    {
        FadeInPanel(1f);
        TaskUtil.Schedule(this, restartBehindPanel, LEVEL_RESTART_DELAY);
    }

    /// <summary>Replaces the current level with a fresh instance, read again from its file, behind the fade panel.</summary>
    public void ReloadCurrentLevel()
    {
        FadeInPanel(1f);
        TaskUtil.Schedule(this, reloadBehindPanel, LEVEL_RESTART_DELAY);
    }

    /// <summary>While playing, starts level 0 and makes it current.</summary>
    public void LoadTheFirstLevel()
    {
        if (GameManager.instance is not { currentState: GameState.GamePlay })
        {
            return;
        }
        if (GamePlayController.instance is { } play && play.SelectLevel(0))
        {
            LevelManager.instance?.UpdateCurrentLevel(0);
        }
    }

    /// <summary>The tap-to-start control: plays the story action or the level, depending on the phase.</summary>
    public void HandleTapToStartLevel()
    {
        if (GameManager.instance is not { } game || GamePlayController.instance is not { } play)
        {
            return;
        }
        switch (game.currentState)
        {
            case GameState.StoryIntro:
                play.StartPlayStoryAction();
                break;
            case GameState.LevelIntro:
                play.StartPlayCurrentLevel();
                break;
        }
    }

    /// <summary>The level-list button: a fresh level popup from its template (ignored during the entrance).</summary>
    public void OnLevelButtonClick()
    {
        if (isPlayingAnimShow || levelPopupGO == null || SceneObject.World is not { } world)
        {
            return;
        }
        SceneObject created = world.Instantiate(levelPopupGO, parentLevelPopup?.Transform);
        levelPopup = created.GetComponent<LevelPopup>();
        if (levelPopup == null)
        {
            Halvane.Core.VexoLogger.LogWarning("The level popup template has no LevelPopup; nothing to open");
            world.Destroy(created);
            return;
        }
        levelPopup.OnOpen();
        levelPopup.InitData(LevelManager.instance?.levels ?? new List<Level>());
    }

    /// <summary>The settings button (ignored during the entrance).</summary>
    public void OnSettingButtonClick()
    {
        if (isPlayingAnimShow)
        {
            return;
        }
        settingPopup?.OnOpen();
    }

    /// <summary>Shows the fade panel and fades its image from clear to <paramref name="value"/> over 0.25 s.</summary>
    public void FadeInPanel(float value)
    {
        if (panel == null)
        {
            return;
        }
        panel.SetActive(true);
        StopPanelFade();
        if (panel.GetComponent<Image>() is { } image)
        {
            StartPanelFade(ImageFade.In(image, value, PANEL_FADE_TIME, null));
        }
    }

    /// <summary>Fades the panel's image out over 0.25 s from the alpha it has, then hides the panel.</summary>
    public void FadeOutPanel()
    {
        if (panel == null)
        {
            return;
        }
        StopPanelFade();
        if (panel.GetComponent<Image>() is { } image && panel.ActiveInHierarchy)
        {
            StartPanelFade(ImageFade.Out(image, PANEL_FADE_TIME, onPanelFadedOut));
        }
        else
        {
            HidePanel();
        }
    }

    /// <summary>Opens the loading overlay.</summary>
    public void ShowLoadingPanel() => loadingPanel?.OnOpen();

    /// <summary>Closes the loading overlay.</summary>
    public void HideLoadingPanel() => loadingPanel?.OnClose();

    /// <summary>Floats <paramref name="noticeText"/> up from the centre of the screen.</summary>
    public void DisplayNotice(string noticeText) => infoNotice?.ShowNotice(noticeText);
}
