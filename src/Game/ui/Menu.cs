using System.Globalization;
using System.Numerics;
using Halvane.Ads;
using Halvane.Analytics;
using Halvane.Core;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>The controller of the game's interface: the road from start-up through the loading screen
/// to the first level, the main menu laid over a level before play, the in-game progress bar, the
/// banner and option-panel placement, the full-screen fade panel and the floating notice.</summary>
public class Menu : Behaviour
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
    // Typed by the base until the level selection popup exists; it is then given its levels too.
    [NonSerialized]
    public Popup? levelPopup;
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
        if (instance == this)
        {
            instance = null;
        }
    }

    // ---- Interface modes -------------------------------------------------------------------------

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
        levelPopup = created.GetComponent<Popup>();
        levelPopup?.OnOpen();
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
            panelFade = StartRoutine(TaskUtil.FadeIn(image, value, PANEL_FADE_TIME, null));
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
            panelFade = StartRoutine(TaskUtil.FadeOut(image, PANEL_FADE_TIME, onPanelFadedOut));
        }
        else
        {
            HidePanel();
        }
    }

    /// <summary>Shows the banner when one has loaded (never in the test app), lifting the option panel above it.</summary>
    public void ShowBannerAd()
    {
        if (GameManager.instance is { IsTestApp: true })
        {
            return;
        }
        AAdManager ads = AdManagerFactory.GetAdManager();
        if (!ads.IsBannerAvailable())
        {
            return;
        }
        SetUIChooseStagePosY();
        ads.DisplayBannerAd();
    }

    /// <summary>Opens the loading overlay.</summary>
    public void ShowLoadingPanel() => loadingPanel?.OnOpen();

    /// <summary>Closes the loading overlay.</summary>
    public void HideLoadingPanel() => loadingPanel?.OnClose();

    /// <summary>Floats <paramref name="noticeText"/> up from the centre of the screen.</summary>
    public void DisplayNotice(string noticeText) => infoNotice?.ShowNotice(noticeText);

    /// <summary>Places the option panel (and the start text) at a lift above the banner: the panel
    /// moves, and the lift is stored, only above 180; the start text only above 300.</summary>
    public void ApplyBannerLift(float h)
    {
        if (h > Utils.CHOOSE_STAGE_OPTION_POS_Y)
        {
            if (selectStagePopup?.RectTransform is { } option)
            {
                option.AnchoredPosition = new Vector2(0f, h);
            }
            SectionSettings.OptionPosY = h;
        }
        if (h > Utils.START_TEXT_POS_Y && startTextGO?.RectTransform is { } startText)
        {
            startText.AnchoredPosition = new Vector2(0f, h);
        }
    }

    // ---- Progress bar --------------------------------------------------------------------------

    private void OnShowProgressBar(int count, int levelId)
    {
        if (progressBarParentTransform != null && SceneObject.World is { } world)
        {
            for (int i = progressBarParentTransform.ChildCount - 1; i >= 0; i--)
            {
                world.Destroy(progressBarParentTransform.GetChild(i).SceneObject);
            }
            progressBarItems = new List<ProgressBarItem>(Math.Max(0, count));
            if (progressBarPrefab != null)
            {
                for (int i = 0; i < count; i++)
                {
                    SceneObject cell = world.Instantiate(progressBarPrefab, progressBarParentTransform);
                    if (cell.GetComponent<ProgressBarItem>() is { } item)
                    {
                        item.OnChangeValue(ProgressBarItemType.Normal);
                        item.id = i;
                        progressBarItems.Add(item);
                    }
                }
            }
        }

        float x = BadgeOffsetX(count);
        if (goLastLevel != null)
        {
            goLastLevel.Transform.LocalPosition = new Vector3(-x, BADGE_POS_Y, 0f);
            goLastLevel.SetActive(true);
        }
        if (goCurrentLevel != null)
        {
            goCurrentLevel.Transform.LocalPosition = new Vector3(x, BADGE_POS_Y, 0f);
            goCurrentLevel.SetActive(true);
        }
        if (LastLevelText != null)
        {
            LastLevelText.Content = (levelId + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (CurrentLevelText != null)
        {
            int levelCount = GameConfigManager.instance?.gameconfig.levelCount ?? new GameConfig().levelCount;
            CurrentLevelText.Content = levelCount < levelId + 2 ? "-" : (levelId + 2).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>How far left and right of the bar's centre the two level badges sit for a bar of <paramref name="count"/> cells.</summary>
    public static float BadgeOffsetX(int count) => count switch
    {
        1 => 180f,
        2 => 250f,
        3 => 320f,
        _ => 340f,
    };

    private void OnChangeProgressBar(ProgressBarItemType processBarItemType)
    {
        if (GamePlayController.instance?.currentLevel is not { } level)
        {
            return;
        }
        int stageId = level.currentStageId;
        for (int i = 0; i < progressBarItems.Count; i++)
        {
            if (progressBarItems[i].id == stageId)
            {
                progressBarItems[i].OnChangeValue(processBarItemType);
                return;
            }
        }
    }

    // ---- Banner and option panel ---------------------------------------------------------------

    private void OnBannerLoaded()
    {
        if (!ShouldShowBanner())
        {
            return;
        }
        SetUIChooseStagePosY();
        ShowBannerAd();
    }

    // The banner waits until the loading screen is gone.
    private bool ShouldShowBanner() => gameLoadingPopup == null;

    private void SetUIChooseStagePosY()
    {
        float h = BannerLayoutRule.OptionLift(AdManagerFactory.GetAdManager().GetBannerLayout(), Screen.Width, Utils.GetCurrentScreenAspect());
        if (!float.IsNaN(h))
        {
            ApplyBannerLift(h);
        }
    }

    private void LoadChooseStagePosY()
    {
        if (selectStagePopup?.RectTransform is { } option)
        {
            option.AnchoredPosition = new Vector2(0f, SectionSettings.OptionPosY);
        }
    }

    // ---- Start-up road -------------------------------------------------------------------------

    private void SetUp()
    {
        if (canvasScaler != null)
        {
            canvasScaler.MatchWidthOrHeight = Utils.GetCurrentScreenAspect() <= Utils.ASPECT_RATIO_FULL_HD ? 0f : 1f;
        }
        if (Camera.Main is { } camera && GameManager.instance is { } game)
        {
            camera.OrthographicSize = game.mainCameraOthorSize;
        }
        LoadLastProcessingLevel();
        LoadChooseStagePosY();
    }

    private void OnLoadingFinished() => HandleLoadingFinished();

    private void OnAppOpenAdLoaded()
    {
        if (!isLoadingFinished)
        {
            AppOpenAdManager.Instance.ShowAdIfAvailable();
        }
    }

    private void OnAppOpenAdDismissed()
    {
        if (isLoadingFinished)
        {
            return;
        }
        if (gameLoadingPopup != null)
        {
            gameLoadingPopup.ShouldSendFinishSignal = false;
        }
        HandleLoadingFinished();
    }

    private void HandleLoadingFinished()
    {
        isLoadingFinished = true;
        if (availableLevelPrefab != null)
        {
            NavigateFromLoadingToGame();
        }
    }

    private void NavigateFromLoadingToGame()
    {
        if (GameManager.instance is { } game && game.GetAppOpenCount() <= 1)
        {
            GameAnalytics.LogCompleteLevelToAF(0);
        }
        StartLoadedLevel();
        DisableGameLoadingPopup();
        ShowBannerAd();
    }

    private void DisableGameLoadingPopup()
    {
        TaskUtil.Schedule(this, RemoveLoadingScreen, LOADING_SCREEN_REMOVAL_DELAY);
    }

    private void RemoveLoadingScreen()
    {
        if (gameLoadingPopup != null)
        {
            SceneObject.World?.Destroy(gameLoadingPopup.SceneObject);
        }
        gameLoadingPopup = null;
    }

    private void LoadLastProcessingLevel()
    {
        availableLevelPrefab = LoadAvailableLevelPrefab();
        if (isLoadingFinished && availableLevelPrefab != null)
        {
            NavigateFromLoadingToGame();
        }
    }

    private void StartLoadedLevel()
    {
        Template? template = availableLevelPrefab;
        availableLevelPrefab = null;
        if (template == null)
        {
            return;
        }
        GamePlayController.instance?.StartLevelWithGameObject(template, availableLevelId);
        LevelManager.instance?.UpdateCurrentLevel(availableLevelId);
    }

    private Template? LoadAvailableLevelPrefab()
    {
        if (launchLevelId is int asked && Utils.LoadLevelPrefab(asked) is { } askedTemplate)
        {
            availableLevelId = asked;
            return askedTemplate;
        }
        availableLevelId = GameManager.instance?.levelData.LastProcessing ?? 0;
        Template? template = Utils.LoadLevelPrefab(availableLevelId);
        if (template != null)
        {
            return template;
        }
        template = Utils.LoadLevelPrefab(availableLevelId - 1);
        if (template != null)
        {
            availableLevelId--;
            return template;
        }
        availableLevelId = 0;
        return Utils.LoadLevelPrefab(0);
    }

    // ---- Main menu entrance --------------------------------------------------------------------

    private void ResetMainMenu()
    {
        // Tweens of an earlier entrance (or pulses started after it was hidden) would fight this one.
        KillMenuTweens();
        Hide(ButtonSettingGO);
        Hide(ButtonLstLevelGO);
        Hide(startTextGO);
        if (hasPlayed)
        {
            if (levelText != null)
            {
                levelText.SceneObject.SetActive(true);
                int current = GameManager.instance?.levelData.Current ?? 0;
                levelText.Content = string.Format(CultureInfo.InvariantCulture, Strings.LEVEL_TEXT_FORMAT, current + 1);
                Hide(levelText.SceneObject);
            }
            LogoGO?.SetActive(false);
        }
        else
        {
            if (LogoGO != null)
            {
                LogoGO.SetActive(true);
                SetAlpha(LogoGO, 0f);
            }
            levelText?.SceneObject.SetActive(false);
        }
    }

    private void ShowAnimMenu()
    {
        isPlayingAnimShow = true;
        if (UIMenu != null)
        {
            UIMenu.SetActive(true);
            if (UIMenu.GetComponent<Canvas>() is { } canvas)
            {
                canvas.SortingOrder = 1;
            }
        }

        if (ButtonSettingGO != null)
        {
            Grow(ButtonSettingGO, 0.25f, Ease.OutBack, onEntranceDone);
            FadeIn(ButtonSettingGO, 0.25f);
        }
        else
        {
            // Without the button that ends the entrance, the menu must still take input.
            isPlayingAnimShow = false;
        }
        if (ButtonLstLevelGO != null)
        {
            Grow(ButtonLstLevelGO, 1.0f, Ease.OutBack, null);
            FadeIn(ButtonLstLevelGO, 0.75f);
        }
        if (startTextGO != null)
        {
            Grow(startTextGO, 0.75f, Ease.OutBack, onStartTextShown);
            FadeIn(startTextGO, 0.75f);
        }
        SceneObject? title = hasPlayed ? levelText?.SceneObject : LogoGO;
        if (title != null)
        {
            Grow(title, 0.25f, Ease.InQuint, hasPlayed ? null : onLogoShown);
            FadeIn(title, 0.5f);
        }
    }

    private void EntranceDone() => isPlayingAnimShow = false;

    private void StartTextPulse()
    {
        tweenerStartText.Kill();
        if (startTextGO != null)
        {
            tweenerStartText = startTextGO.Transform.TweenScale(1.2f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
        }
    }

    private void LogoPulse()
    {
        tweenerLogo.Kill();
        if (LogoGO != null)
        {
            tweenerLogo = LogoGO.Transform.TweenScale(1.1f, 1.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
        }
    }

    // Kills the pulses and any entrance still running; an entrance cut short no longer blocks the buttons.
    private void KillMenuTweens()
    {
        tweenerStartText.Kill();
        tweenerLogo.Kill();
        KillTweensOf(ButtonSettingGO);
        KillTweensOf(ButtonLstLevelGO);
        KillTweensOf(startTextGO);
        KillTweensOf(LogoGO);
        KillTweensOf(levelText?.SceneObject);
        isPlayingAnimShow = false;
    }

    private static void KillTweensOf(SceneObject? target)
    {
        if (target != null)
        {
            Tweens.Kill(target);
        }
    }

    private static void Hide(SceneObject? target)
    {
        if (target == null)
        {
            return;
        }
        target.Transform.LocalScale = Vector3.Zero;
        SetAlpha(target, 0f);
    }

    private static void SetAlpha(SceneObject target, float alpha)
    {
        if (target.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = alpha;
        }
    }

    private static void Grow(SceneObject target, float delay, Ease ease, Action? done)
    {
        Tween t = target.Transform.TweenScale(Vector3.One, 0.5f).SetDelay(delay).SetEase(ease);
        if (done != null)
        {
            t.OnComplete(done);
        }
    }

    private static void FadeIn(SceneObject target, float delay)
    {
        target.GetComponent<CanvasGroup>()?.TweenAlpha(1f, 0.5f).SetDelay(delay);
    }

    // ---- Fade panel ------------------------------------------------------------------------------

    private void RestartBehindPanel()
    {
        GamePlayController.instance?.RestartCurrentLevel();
        FadeOutPanel();
    }

    private void ReloadBehindPanel()
    {
        GamePlayController.instance?.ReloadCurrentLevel();
        FadeOutPanel();
    }

    private void StopPanelFade()
    {
        if (panelFade != null)
        {
            StopRoutine(panelFade);
            panelFade = null;
        }
    }

    private void HidePanel()
    {
        panelFade = null;
        panel?.SetActive(false);
    }

    private bool IsStageBuilding()
        => (GameConfigManager.instance?.gameconfig.runningMode ?? RunningMode.Production) == RunningMode.StageBuilding;
}
