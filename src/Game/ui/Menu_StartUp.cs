using System.Globalization;
using System.Numerics;
using Halvane.Ads;
using Halvane.Analytics;
using Halvane.Core;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

// The start-up road: from the loading screen to the first level.
public partial class Menu
{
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
        ShowWaitingBanner();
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
        if (launchLevelId is int asked)
        {
            if (Utils.LoadLevelPrefab(asked) is { } askedTemplate)
            {
                availableLevelId = asked;
                return askedTemplate;
            }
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
