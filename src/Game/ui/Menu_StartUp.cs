/*
 * Leads from the loading screen to the first level. Two things must both have happened, in either
 * order: the level search in LoadLastProcessingLevel and the end of loading in
 * HandleLoadingFinished. Whichever comes second calls NavigateFromLoadingToGame, or
 * ReportNoStartableLevel when the search found nothing. isLoadingFinished, levelLookedUp and
 * availableLevelPrefab carry that state between them.
 */
using System.Globalization;
using Halvane.Ads;
using Halvane.Analytics;
using Halvane.Core;
using Halvane.Engine;

namespace Halvane.Caddow;

// The start-up road: from the loading screen to the first level.
public partial class Menu
{
    /// <summary>What the loading screen says when no level can be started.</summary>
    public const string NoLevelMessage = "The level could not be loaded.\nPlease reinstall the game.";

    /// <summary>
    /// True once the search has ended, even without a result; it tells "no level exists" from "not
    /// searched yet", as the template is null in both cases.
    /// </summary>
    private bool levelLookedUp;

    private void SetUp()
    {
        if (canvasScaler != null)
        {
            // One end or the other, never a blend: an aspect equal to ASPECT_RATIO_FULL_HD still
            // takes 0.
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
        // An ad that arrives after loading has ended is not shown from here, so it does not cover
        // the level.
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
            // The dismissed ad ends loading itself. A second finish would find the template
            // already taken and report that no level can be started.
            gameLoadingPopup.ShouldSendFinishSignal = false;
        }
        HandleLoadingFinished();
    }

    private void HandleLoadingFinished()
    {
        // Set before the template is checked: if the search is still to come,
        // LoadLastProcessingLevel reads this flag and goes on from there.
        isLoadingFinished = true;
        if (availableLevelPrefab != null)
        {
            NavigateFromLoadingToGame();
        }
        else if (levelLookedUp)
        {
            ReportNoStartableLevel();
        }
    }

    // Nothing to start (the level file refused or missing): the loading screen says so instead of waiting
    // for ever, and the log gets the loader's reasons with file and line even though the game runs with
    // logging switched off.
    private void ReportNoStartableLevel()
    {
        World? world = SceneObject.World;
        bool wasEnabled = world?.App.LoggerEnabled ?? false;
        if (world != null)
        {
            world.App.LoggerEnabled = true;
        }
        try
        {
            // Loaded again only so that the loader logs its reasons; the result is dropped. A
            // failed search ends on id 0, so the message below names Level1.
            Utils.LoadLevelPrefab(availableLevelId);
            VexoLogger.LogError("No level can be started: LevelNormal/Level" + (availableLevelId + 1).ToString(CultureInfo.InvariantCulture)
                + " is missing or was refused (see above); the loading screen says so");
        }
        finally
        {
            if (world != null)
            {
                world.App.LoggerEnabled = wasEnabled;
            }
        }
        gameLoadingPopup?.ShowProblem(NoLevelMessage);
    }

    private void NavigateFromLoadingToGame()
    {
        if (GameManager.instance is { } game && game.GetAppOpenCount() <= 1)
        {
            GameAnalytics.LogCompleteLevelToAF(0);
        }
        // The level starts before the loading screen's removal is scheduled, so the screen is
        // still up while it starts.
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
            // Its full-screen background (megabytes of texture) is shown nowhere else: it goes now, not at the next level start.
            GamePlayController.instance?.UnloadUnusedSoon();
        }
        // From here ShouldShowBanner is true, and a banner that loads later shows at once instead
        // of waiting.
        gameLoadingPopup = null;
        ShowWaitingBanner();
    }

    private void LoadLastProcessingLevel()
    {
        availableLevelPrefab = LoadAvailableLevelPrefab();
        if (availableLevelPrefab is not null)
        {
            // Its objects are made on the thread pool while the loading bar runs.
            SceneObject.World?.PrepareInstance(availableLevelPrefab);
        }
        levelLookedUp = true;
        if (isLoadingFinished && availableLevelPrefab != null)
        {
            NavigateFromLoadingToGame();
        }
        else if (isLoadingFinished)
        {
            ReportNoStartableLevel();
        }
    }

    private void StartLoadedLevel()
    {
        Template? template = availableLevelPrefab;
        // Taking the template out of the field means a second call starts nothing.
        availableLevelPrefab = null;
        if (template == null)
        {
            return;
        }
        GamePlayController.instance?.StartLevelWithGameObject(template, availableLevelId);
        LevelManager.instance?.UpdateCurrentLevel(availableLevelId);
    }

    /// <summary>
    /// Tries the launch level, the last one in progress, the one before it, then level 0. With 7
    /// saved and missing, it tries 6, then 0. availableLevelId is kept equal to the id of the
    /// returned template, since StartLoadedLevel passes both on.
    /// </summary>
    private Template? LoadAvailableLevelPrefab()
    {
        if (launchLevelId is int asked)
        {
            if (Utils.LoadLevelPrefab(asked) is { } askedTemplate)
            {
                availableLevelId = asked;
                return askedTemplate;
            }
            // A refused launch level is reported, and the search goes on with the saved progress.
            launchLevelRefused?.Invoke(asked);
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
}
