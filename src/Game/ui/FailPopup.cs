using System.Globalization;
using System.Numerics;
using Halvane.Ads;
using Halvane.Analytics;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>The popup that ends a failed stage. On the first stage it waits two seconds and restarts
/// the level; later it offers to continue from the failed stage after a rewarded video, with a
/// five-second countdown, a decline button and a notice when no video can be shown. A restart goes
/// behind an interstitial when the pacing rule allows one, and happens exactly once.</summary>
public class FailPopup : Popup
{
    public const float PRELOAD_TIME = 1.0f;
    public const float GAME_OVER_ANIM_TIME = 2.0f;
    public const float NO_BUTTON_DELAY = 3.0f;
    public const int COUNTDOWN_SECONDS = 5;

    public SceneObject? ParentContinue;
    public SceneObject? ParentFailLoadAds;
    public SceneObject? iconLoading;
    public SceneObject? iconWatchvideo;
    public Image? ContinueImage;
    public Text? ContinueText;
    public Button? continueButton;
    public Button? noButton;
    public Text? videoText;
    public NoAdsPopup? noAdsPopup;
    [NonSerialized]
    public bool isClickReward;
    [NonSerialized]
    public int timeCounter = COUNTDOWN_SECONDS;
    [NonSerialized]
    public float timeCounterFloat = COUNTDOWN_SECONDS;
    [NonSerialized]
    public Tween buttonTweener;
    public bool shouldShowContinue;
    [NonSerialized]
    public bool isTimeCountdown;
    [NonSerialized]
    public FullscreenAdsHiddenEvent? adsHiddenEvent;
    [NonSerialized]
    public Navigation navigation;
    [NonSerialized]
    public ViewAdsButton? viewAdsButton;
    public bool isSaveHim = true;

    // The countdown texts, made once: the physics step must not build strings.
    private static readonly string[] SecondTexts = BuildSecondTexts(60);

    // The manager subscribed to on enable; unsubscribing goes to the same one.
    private AAdManager? subscribedAds;
    private int shownSecond = -1;

    // Built once so the same delegates are added and removed, and enabling allocates nothing.
    private Action? onGameOverAnimCompleted;
    private Action? onFullscreenAdsHidden;
    private Action? onHidePopupNoAds;
    private Action? restartLevel;
    private Action? showNoButton;
    private Action? startButtonPulse;
    private EventHandler? onRewardAdsContinue;
    private EventHandler? onRewardedShowFail;
    private EventHandler? onRewardedDismissed;
    private EventHandler? onRewardedAdsReady;

    /// <summary>Opens the restart-only form: after two seconds the level restarts by itself.</summary>
    public override void OnOpen()
    {
        base.OnOpen();
        navigation = Navigation.NoWhere;
        shouldShowContinue = false;
        Menu.instance?.HideAllUI();
        PlayFailSound();
        ParentContinue?.SetActive(false);
        ParentFailLoadAds?.SetActive(false);
        iconLoading?.SetActive(false);
        iconWatchvideo?.SetActive(true);
    }

    /// <summary>Opens the continue form; <paramref name="isSaveHim"/> picks "Save him" or "Save her".</summary>
    public void OnOpenContinue(bool isSaveHim)
    {
        base.OnOpen();
        this.isSaveHim = isSaveHim;
        navigation = Navigation.NoWhere;
        shouldShowContinue = true;
        Menu.instance?.HideAllUI();
        ParentContinue?.SetActive(false);
        ParentFailLoadAds?.SetActive(false);
        iconLoading?.SetActive(false);
        iconWatchvideo?.SetActive(true);
        continueButton?.SceneObject.SetActive(false);
        noButton?.SceneObject.SetActive(false);
        if (videoText != null)
        {
            videoText.Content = isSaveHim ? Phrases.Translate(Phrases.SAVE_HIM, Strings.SAVE_HIM_TEXT) : Phrases.Translate(Phrases.SAVE_HER, Strings.SAVE_HER_TEXT);
        }
        PlayFailSound();
        GameAnalytics.SendFailPopupShowToAppsFlyer();
    }

    /// <summary>Stops the countdown and the button pulse and hides the popup (its pending steps are dropped).</summary>
    public override void OnClose()
    {
        buttonTweener.Kill();
        buttonTweener = default;
        isTimeCountdown = false;
        base.OnClose();
    }

    /// <summary>The continue button: one rewarded-video request at a time; the test build continues at once.</summary>
    public void OnWatchVideoContinueButtonClick()
    {
        if (isClickReward)
        {
            return;
        }
        isTimeCountdown = false;
        isClickReward = true;
        if (GameManager.instance is { IsTestApp: true })
        {
            PrepareToContinue();
            OnClose();
            return;
        }
        if (Utils.RewardedAdsAvailable() && AdManagerFactory.GetAdManager().ShowAdsToContinue())
        {
            GameAnalytics.SendRewaredApiCalledToAppsFlyer();
            return;
        }
        OnShowPopupNoAds();
    }

    /// <summary>The decline button: stops the countdown and restarts the level.</summary>
    public void OnNoButtonClicked()
    {
        isTimeCountdown = false;
        AttemptToRestartLevel();
    }

    protected override void OnEnable()
    {
        onGameOverAnimCompleted ??= OnGameOverAnimCompleted;
        onFullscreenAdsHidden ??= OnFullscreenAdsHidden;
        onRewardAdsContinue ??= OnRewardAdsContinue;
        onRewardedShowFail ??= OnRewardedShowFail;
        onRewardedDismissed ??= OnRewardedDismissed;
        onRewardedAdsReady ??= OnRewardedAdsReady;

        TaskUtil.Schedule(this, onGameOverAnimCompleted, GAME_OVER_ANIM_TIME);
        subscribedAds = AdManagerFactory.GetAdManager();
        subscribedAds.RewardedAdsContinue += onRewardAdsContinue;
        subscribedAds.RewardedAdReady += onRewardedAdsReady;
        subscribedAds.RewardedAdShowFailed += onRewardedShowFail;
        subscribedAds.RewardedAdDismissed += onRewardedDismissed;
        adsHiddenEvent = Signals.Get<FullscreenAdsHiddenEvent>();
        adsHiddenEvent.AddListener(onFullscreenAdsHidden);
        viewAdsButton = continueButton?.GetComponent<ViewAdsButton>();
    }

    protected override void OnDisable()
    {
        if (subscribedAds != null)
        {
            subscribedAds.RewardedAdsContinue -= onRewardAdsContinue;
            subscribedAds.RewardedAdReady -= onRewardedAdsReady;
            subscribedAds.RewardedAdShowFailed -= onRewardedShowFail;
            subscribedAds.RewardedAdDismissed -= onRewardedDismissed;
            subscribedAds = null;
        }
        adsHiddenEvent?.RemoveListener(onFullscreenAdsHidden!);
        // A pulse left running on a hidden button would pick up again at the next opening.
        buttonTweener.Kill();
        buttonTweener = default;
        isTimeCountdown = false;
    }

    protected override void OnFixedUpdate()
    {
        if (!isTimeCountdown)
        {
            return;
        }
        if (timeCounterFloat > 0f)
        {
            timeCounterFloat -= GameTime.FixedDeltaTime;
            ShowSecondsLeft(timeCounterFloat);
            if (ContinueImage != null)
            {
                ContinueImage.FillAmount = timeCounter > 0 ? timeCounterFloat / timeCounter : 0f;
            }
            return;
        }
        // Repeats on every step until the popup closes; with an interstitial already requested the
        // repeat finds the navigation set and restarts directly.
        AttemptToRestartLevel();
    }

    // The design's popups bring their own entry.
    protected override void PlayEntry()
    {
    }

    private void OnGameOverAnimCompleted()
    {
        if (shouldShowContinue)
        {
            ShowContinueStage();
        }
        else
        {
            AttemptToRestartLevel();
        }
    }

    private void ShowContinueStage()
    {
        viewAdsButton?.Init(Utils.RewardedAdsAvailable());
        timeCounter = COUNTDOWN_SECONDS;
        timeCounterFloat = COUNTDOWN_SECONDS;
        if (continueButton != null)
        {
            Transform button = continueButton.Transform;
            continueButton.SceneObject.SetActive(true);
            button.LocalScale = Vector3.Zero;
            startButtonPulse ??= StartButtonPulse;
            button.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack).SetDelay(0.25f).OnComplete(startButtonPulse);
        }
        showNoButton ??= ShowNoButton;
        TaskUtil.Schedule(this, showNoButton, NO_BUTTON_DELAY);
        if (ParentContinue != null)
        {
            ParentContinue.SetActive(true);
            if (ParentContinue.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = 0f;
                group.TweenAlpha(1f, 0.25f);
            }
        }
        if (ContinueImage != null)
        {
            ContinueImage.FillAmount = 1f;
        }
        shownSecond = -1;
        ShowSecondsLeft(timeCounter);
        isTimeCountdown = true;
        isClickReward = false;
        GameAnalytics.SendRewaredAdNeededToAppsFlyer();
        if (Utils.RewardedAdsAvailable())
        {
            GameAnalytics.SendRewaredAdAvailableToAppsFlyer();
        }
    }

    private void StartButtonPulse()
    {
        buttonTweener.Kill();
        if (continueButton != null)
        {
            buttonTweener = continueButton.Transform.TweenScale(1.1f, 0.8f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
        }
    }

    private void ShowNoButton() => noButton?.SceneObject.SetActive(true);

    private void AttemptToRestartLevel()
    {
        GamePlayController? play = GamePlayController.instance;
        if (play == null || !play.IsIntersAdsEligible(navigation))
        {
            RestartLevel();
            return;
        }
        navigation = Navigation.RestartLevel;
        play.ShowInterstitialAds();
        restartLevel ??= RestartLevel;
        TaskUtil.Schedule(this, restartLevel, PRELOAD_TIME);
    }

    private void RestartLevel()
    {
        // The interstitial's end, the preload timer and the countdown's repeat may all ask; the first
        // one closes the popup, and a closed popup restarts nothing.
        if (!SceneObject.ActiveSelf)
        {
            return;
        }
        Menu.instance?.RestartCurrentLevel();
        OnClose();
    }

    private void ContinueCurrentStage()
    {
        PrepareToContinue();
        OnClose();
    }

    private void PrepareToContinue()
    {
        Menu.instance?.OnShowGame();
        Signals.Get<StartAnimationEvent>().Dispatch();
        Signals.Get<StartCurrentStageEvent>().Dispatch();
    }

    private void OnFullscreenAdsHidden()
    {
        if (navigation == Navigation.RestartLevel)
        {
            RestartLevel();
        }
    }

    private void OnShowPopupNoAds()
    {
        buttonTweener.Pause();
        if (noAdsPopup == null)
        {
            // Without a notice in the scene the offer simply goes on.
            OnHidePopupNoAds();
            return;
        }
        noAdsPopup.SceneObject.SetActive(true);
        onHidePopupNoAds ??= OnHidePopupNoAds;
        noAdsPopup.Show(onHidePopupNoAds);
    }

    private void OnHidePopupNoAds()
    {
        if (!(timeCounterFloat > 0f))
        {
            return;
        }
        isClickReward = false;
        isTimeCountdown = true;
        buttonTweener.Play();
    }

    private void OnRewardAdsContinue(object? sender, EventArgs e)
    {
        if (GameManager.instance is { } game)
        {
            game.lastTimeShowInters = GameTime.Time;
        }
        ContinueCurrentStage();
    }

    private void OnRewardedShowFail(object? sender, EventArgs e) => OnShowPopupNoAds();

    private void OnRewardedDismissed(object? sender, EventArgs e) => OnHidePopupNoAds();

    private void OnRewardedAdsReady(object? sender, EventArgs e)
    {
        if (!isClickReward && Utils.RewardedAdsAvailable())
        {
            GameAnalytics.SendRewaredAdAvailableToAppsFlyer();
        }
    }

    private void PlayFailSound()
    {
        if (SoundController.instance is { } sound)
        {
            sound.PlaySfxFromList(sound.StageFail, 1.3f);
        }
    }

    // The smallest whole number not below the seconds left, never below 0.
    private void ShowSecondsLeft(float secondsLeft)
    {
        int second = Math.Max(0, (int)MathF.Ceiling(secondsLeft));
        if (second == shownSecond || ContinueText == null)
        {
            return;
        }
        shownSecond = second;
        ContinueText.Content = second < SecondTexts.Length ? SecondTexts[second] : second.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] BuildSecondTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
