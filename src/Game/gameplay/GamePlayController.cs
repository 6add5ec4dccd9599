using Halvane.Ads;
using Halvane.Analytics;
using Halvane.Core;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>Owns the level being played: instantiates it under the level parent (removing the previous
/// one), starts and restarts it, starts play when the menu asks, carries a finished stage on to the next
/// (behind an interstitial when the pacing rule allows one), and handles winning and losing.</summary>
public class GamePlayController : Behaviour
{
    public static GamePlayController? instance;

    public Transform? transParentLevel;
    [NonSerialized]
    public LevelController? currentLevel;
    [NonSerialized]
    public FullscreenAdsHiddenEvent? adsHiddenEvent;
    [NonSerialized]
    public GameStatus gameStatus;
    [NonSerialized]
    public int stageId;
    [NonSerialized]
    public bool hasPlayedStoryIntro;

    private HubListeners? hub;
    // Built once so scheduling the restart makes no closure.
    private readonly Action restartStep;
    private readonly Action unloadUnused;
    private readonly Action unloadAfterFirstFrame;
    // The unload after a level start is scheduled for a later frame; a second start meanwhile shares it.
    private bool unloadPending;

    // Bound when the component is made, not on the frame a step is first scheduled.
    public GamePlayController()
    {
        restartStep = RestartStep;
        unloadUnused = UnloadUnusedAssets;
        unloadAfterFirstFrame = UnloadAfterFirstFrame;
    }

    /// <summary>A story-intro clip has played since this level instance started.</summary>
    public bool HasPlayedStoryIntro
    {
        get => hasPlayedStoryIntro;
        set => hasPlayedStoryIntro = value;
    }

    protected override void OnEnable()
    {
        adsHiddenEvent = Signals.Get<FullscreenAdsHiddenEvent>();
        hub ??= new HubListeners()
            .On(Signals.Get<WinEvent>(), OnWin)
            .On(Signals.Get<LoseEvent>(), OnLose)
            .On(Signals.Get<StartCurrentStageEvent>(), OnLoadCurrentStage)
            .On(adsHiddenEvent, OnFullscreenAdsHidden);
        hub.AddAll();
    }

    protected override void OnDisable()
    {
        hub?.RemoveAll();
        // Its routines stop with it, the pending unload too.
        unloadPending = false;
    }

    protected override void OnStart()
    {
        SceneSingleton.TryClaim(ref instance, this);
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref instance, this);
    }

    /// <summary>Starts the level with the given 0-based id; false (and the coming-soon popup) when it has no scene.</summary>
    public bool SelectLevel(int levelId)
    {
        Template? template = Utils.LoadLevelPrefab(levelId);
        if (template is not null)
        {
            StartLevelWithGameObject(template, levelId);
            return true;
        }
        Menu.instance?.comingSoonPopup?.OnOpen();
        return false;
    }

    /// <summary>Replaces the level being played by a fresh instance of <paramref name="levelGoResource"/> and starts it.</summary>
    public void StartLevelWithGameObject(Template levelGoResource, int levelId)
    {
        Menu.instance?.HideAllUI();
        World? world = World.Current;
        if (world is null)
        {
            return;
        }
        RemoveOldLevel(world);
        SceneObject created = world.Instantiate(levelGoResource, transParentLevel);
        SoundController.instance?.PlayBgCustomEpisode(levelId);
        currentLevel = created.GetComponent<LevelController>();
        hasPlayedStoryIntro = false;
        if (currentLevel is null)
        {
            VexoLogger.LogError("Level " + (levelId + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " has no LevelController on its root; nothing to play");
            world.Destroy(created);
            return;
        }
        currentLevel.LevelId = levelId;
        Phrases.EnterLevel(levelId + 1);
        DoStartLevel();
        // What the new level no longer needs is found by a scan of the whole world, which costs about as much as building
        // the level: it runs two frames later (the replaced level is gone by then), so neither the frame that shows the new
        // level nor the next one, which starts its components (and allocates nothing), pays for both.
        UnloadUnusedSoon();
    }

    /// <summary>
    /// Releases the pictures and sounds nothing uses any more two frames from now (objects destroyed in this frame are
    /// gone by then); a second call meanwhile shares the one unload.
    /// </summary>
    public void UnloadUnusedSoon()
    {
        if (!unloadPending)
        {
            unloadPending = true;
            TaskUtil.RunInNextFrame(this, unloadAfterFirstFrame);
        }
    }

    private void UnloadAfterFirstFrame() => TaskUtil.RunInNextFrame(this, unloadUnused);

    private void UnloadUnusedAssets()
    {
        unloadPending = false;
        Resources.UnloadUnused();
    }

    /// <summary>Play starts: the game phase turns to play and the current stage's intro clip plays.</summary>
    public void StartPlayCurrentLevel()
    {
        if (currentLevel == null)
        {
            return;
        }
        if (GameManager.instance is { } game)
        {
            game.currentState = GameState.GamePlay;
        }
        Menu.instance?.OnShowGame();
        currentLevel.StartPlayLevel();
    }

    /// <summary>The story action plays; the game phase stays as it is.</summary>
    public void StartPlayStoryAction()
    {
        if (currentLevel == null)
        {
            return;
        }
        Menu.instance?.OnShowGame();
        currentLevel.StartStoryAction();
    }

    /// <summary>A stage was passed: the next one starts now, or once an eligible interstitial has closed.</summary>
    public void HandleFinishStage(int nextStageId)
    {
        if (IsIntersAdsEligible(Navigation.NoWhere))
        {
            gameStatus = GameStatus.StageWaiting;
            stageId = nextStageId;
            ShowInterstitialAds();
            return;
        }
        Signals.Get<StartNextStageEvent>().Dispatch(nextStageId);
    }

    /// <summary>Continue after a failure: the current stage's start list runs again.</summary>
    public void OnLoadCurrentStage()
    {
        StageController? stage = currentLevel?.FindStage(currentLevel.currentStageId);
        if (stage is null)
        {
            return;
        }
        stage.OnStartStage();
        Signals.Get<ChangeProgressBarEvent>().Dispatch(ProgressBarItemType.Normal);
        gameStatus = GameStatus.Playing;
    }

    /// <summary>Restarts the level instance on the next frame, after every running tween has jumped to its end.</summary>
    public void RestartCurrentLevel()
    {
        TaskUtil.RunInNextFrame(this, restartStep);
    }

    /// <summary>Replaces the level instance by a fresh one of the same level.</summary>
    public void ReloadCurrentLevel()
    {
        if (currentLevel != null)
        {
            SelectLevel(currentLevel.LevelId);
        }
    }

    /// <summary>Stores that the current level's story intro has been watched.</summary>
    public void SetWatchedIntroEp()
    {
        if (currentLevel != null)
        {
            GameManager.instance?.SetWatchedStoryIntroOfLevel(currentLevel.LevelId);
        }
    }

    public bool HasWatchedIntroEp()
        => currentLevel != null && (GameManager.instance?.HasWatchedStoryIntroOfLevel(currentLevel.LevelId) ?? false);

    /// <summary>The pacing rule: nothing before the start window opens, then one interstitial per step.
    /// The first opportunity in the window moves the interstitial clock even if no ad is then shown.</summary>
    public bool ShouldShowIntersAds(Navigation navigation)
    {
        GameManager? game = GameManager.instance;
        if (navigation != Navigation.NoWhere || game is null || game.IsTestApp)
        {
            return false;
        }
        GameConfig config = GameConfigManager.instance?.gameconfig ?? DefaultConfig;
        float now = GameTime.Time;
        if (now < config.timeStartShowInter)
        {
            return false;
        }
        if (game.lastTimeShowInters < config.timeStartShowInter)
        {
            game.SetLastTimeShowIntersAds();
            return true;
        }
        return now - game.lastTimeShowInters >= config.timeStepShowInter;
    }

    /// <summary>The pacing rule allows an interstitial and one is loaded.</summary>
    public bool IsIntersAdsEligible(Navigation navigation)
    {
        if (!ShouldShowIntersAds(navigation))
        {
            return false;
        }
        GameAnalytics.SendIntersAdEligibleToAppsFlyer();
        return AdManagerFactory.GetAdManager().IsInterstitialAdAvailable();
    }

    /// <summary>Asks for an interstitial; a hidden event follows every request that was accepted.</summary>
    public void ShowInterstitialAds()
    {
        if (AdManagerFactory.GetAdManager().ShowInterstitialAds())
        {
            GameAnalytics.SendIntersApiCalledToAppsFlyer();
        }
    }

    private static readonly GameConfig DefaultConfig = new();

    private void DoStartLevel()
    {
        if (currentLevel == null)
        {
            return;
        }
        Signals.Get<ShowProgressBarEvent>().Dispatch(currentLevel.countStageShowInLevel, currentLevel.LevelId);
        gameStatus = GameStatus.Playing;
        currentLevel.currentStageId = Utils.INIT_STAGE_ID;
        currentLevel.eventStartCallStage.Invoke();
    }

    private void RestartStep()
    {
        Tweens.KillAll(true);
        DoStartLevel();
        Signals.Get<StartAnimationEvent>().Dispatch();
    }

    private void RemoveOldLevel(World world)
    {
        if (transParentLevel != null)
        {
            for (int i = transParentLevel.ChildCount - 1; i >= 0; i--)
            {
                world.Destroy(transParentLevel.GetChild(i).SceneObject);
            }
        }
        else if (currentLevel != null && !currentLevel.IsDestroyed)
        {
            // Without a parent the level sits at the root; it still must not outlive its successor's start.
            world.Destroy(currentLevel.SceneObject);
        }
    }

    private void OnFullscreenAdsHidden()
    {
        if (gameStatus == GameStatus.StageWaiting)
        {
            Signals.Get<StartNextStageEvent>().Dispatch(stageId);
        }
    }

    private void OnWin(bool isSaveHim)
    {
        if (GameManager.instance is not { } game || game.currentState != GameState.GamePlay || gameStatus == GameStatus.Win)
        {
            return;
        }
        gameStatus = GameStatus.Win;
        Level? level = LevelManager.instance?.currentLevel;
        if (level is not null)
        {
            Menu.instance?.OpenWinPopup(level.id, isSaveHim);
            RecordLevelProgress(game, level);
        }
        Signals.Get<StopAnimationEvent>().Dispatch();
    }

    private static void RecordLevelProgress(GameManager game, Level level)
    {
        LevelData data = game.levelData;
        if (data.LastWin < level.id)
        {
            data.LastWin = level.id;
            level.passed = true;
            GameAnalytics.LogCompleteLevelToAF(game.GetCurrentLevelId());
        }
        if (data.LastProcessing < level.id + 1)
        {
            data.LastProcessing = level.id + 1;
            LevelManager.instance?.UnlockLevel(level.id + 1);
        }
        game.SaveLevelData();
    }

    private void OnLose(bool isSaveHim)
    {
        if (GameManager.instance is not { } game || game.currentState != GameState.GamePlay || gameStatus == GameStatus.Lose)
        {
            return;
        }
        gameStatus = GameStatus.Lose;
        FailPopup? popup = Menu.instance?.failPopup;
        if (popup != null)
        {
            if (currentLevel == null || currentLevel.currentStageId <= 0)
            {
                popup.OnOpen();
            }
            else
            {
                popup.OnOpenContinue(isSaveHim);
            }
        }
        Signals.Get<StopAnimationEvent>().Dispatch();
    }
}
